using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Tovenrik.Runtime.Physics;

// One step: settings, pushes from the transforms, pending forces, write-back.
public sealed partial class PhysicsWorld
{
    // ---------------------------------------------------------------- the step

    private void ScanLayers()
    {
        var matrixChanged = Settings.MatrixVersion != _matrixVersion;
        _matrixVersion = Settings.MatrixVersion;
        foreach (var c in _colliders)
        {
            // Broad-phase pairs are filtered when they form, so a layer change rebuilds the shape to re-pair it.
            if (c.Shape is not null && (matrixChanged || c.CachedLayer != c.Object.Layer))
            {
                c.ShapeDirty = true;
                _structureDirty = true;
            }
        }
    }

    private void Configure(float dt)
    {
        var g = ToJ(Settings.Gravity);
        if (Solver.Gravity.X != g.X || Solver.Gravity.Y != g.Y || Solver.Gravity.Z != g.Z)
        {
            Solver.Gravity = g;
        }

        Solver.AllowDeactivation = Settings.AllowSleeping;
        Solver.BroadPhaseFilter = Settings.AllLayersCollide ? null : _pairFilter;
        var sub = Math.Max(1, (int)MathF.Ceiling((dt / Settings.MaxSubstep) - 1e-4f));
        if (Solver.SubstepCount != sub)
        {
            Solver.SubstepCount = sub;
        }

        foreach (var rb in _bodies)
        {
            rb.StoredPreviousPose = rb.CurrentPose;
            if (rb.DampingStep != dt)
            {
                rb.DampingStep = dt;
                var lin = Math.Clamp(1f - MathF.Exp(-rb.LinearDamping * dt), 0f, 1f);
                var ang = Math.Clamp(1f - MathF.Exp(-rb.AngularDamping * dt), 0f, 1f);
                rb.Jbody!.Damping = (lin, ang);
            }
        }
    }

    private void PushTransforms()
    {
        foreach (var rb in _writeOrder)
        {
            if (PushPose(rb) && !rb.IsKinematic)
            {
                // A teleport: nothing to draw in between.
                rb.StoredPreviousPose = rb.CurrentPose;
            }
        }

        foreach (var c in _statics)
        {
            var t = c.Transform;
            var p = t.Position;
            var q = t.WorldRotation;
            if (p != c.SyncedPosition || q != c.SyncedRotation)
            {
                c.Jbody!.Position = ToJ(p);
                c.Jbody.Orientation = ToJ(q);
                c.SyncedPosition = p;
                c.SyncedRotation = q;
            }
        }
    }

    private void ApplyPending(float dt)
    {
        foreach (var rb in _bodies)
        {
            if (rb.IsKinematic && (rb.HasMovePosition || rb.HasMoveRotation))
            {
                MoveKinematic(rb, dt);
            }

            if (!rb.HasPending)
            {
                continue;
            }

            var jb = rb.Jbody!;
            if (rb.IsKinematic)
            {
                rb.ClearPending();
                continue;
            }

            var invMass = 1f / rb.Mass;
            var dv = (((rb.PendingForce * dt) + rb.PendingImpulse) * invMass) + rb.PendingVelocityChange + (rb.PendingAcceleration * dt);
            var angularImpulse = (rb.PendingTorque * dt) + rb.PendingAngularImpulse;
            var dw = rb.PendingAngularVelocityChange + (rb.PendingAngularAcceleration * dt);
            if (angularImpulse != Vector3.Zero)
            {
                dw += ApplyInverseInertia(jb, angularImpulse);
            }

            jb.Velocity = ToJ(Lock(ToN(jb.Velocity) + dv, rb.Locks, 0));
            jb.AngularVelocity = ToJ(Lock(ToN(jb.AngularVelocity) + dw, rb.Locks, 3));
            jb.SetActivationState(true);
            rb.ClearPending();
        }
    }

    /// <summary>Sets a kinematic body's velocities so the step takes it to the pose asked for.</summary>
    private static void MoveKinematic(RigidBody rb, float dt)
    {
        var jb = rb.Jbody!;
        if (rb.HasMovePosition)
        {
            jb.Velocity = ToJ((rb.MoveTarget - ToN(jb.Position)) / dt);
        }

        if (rb.HasMoveRotation)
        {
            var dq = Quaternion.Normalize(rb.MoveTargetRotation * Quaternion.Conjugate(ToN(jb.Orientation)));
            if (dq.W < 0)
            {
                dq = -dq;
            }

            var angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
            var sinHalf = MathF.Sqrt(MathF.Max(0f, 1f - (dq.W * dq.W)));
            var w = sinHalf > 1e-6f ? new Vector3(dq.X, dq.Y, dq.Z) * (angle / (sinHalf * dt)) : Vector3.Zero;
            jb.AngularVelocity = ToJ(w);
        }

        rb.HasMovePosition = rb.HasMoveRotation = false;
        rb.MovedByVelocity = true;
    }

    /// <summary>World inverse inertia times <paramref name="angularImpulse"/>: the change of angular velocity it makes.</summary>
    private static Vector3 ApplyInverseInertia(JBody jb, Vector3 angularImpulse)
    {
        var q = ToN(jb.Orientation);
        var local = Vector3.Transform(angularImpulse, Quaternion.Conjugate(q));
        var i = jb.InverseInertia;
        var r = new Vector3(
            (i.M11 * local.X) + (i.M12 * local.Y) + (i.M13 * local.Z),
            (i.M21 * local.X) + (i.M22 * local.Y) + (i.M23 * local.Z),
            (i.M31 * local.X) + (i.M32 * local.Y) + (i.M33 * local.Z));
        return Vector3.Transform(r, q);
    }

    private void WriteBack()
    {
        foreach (var rb in _writeOrder)
        {
            var jb = rb.Jbody!;
            if (rb.IsKinematic)
            {
                if (!rb.MovedByVelocity)
                {
                    continue;
                }

                // A move lasts one step: write the pose reached and stop.
                rb.MovedByVelocity = false;
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
            }

            var p = ToN(jb.Position);
            var q = ToN(jb.Orientation);
            if (p == rb.CurrentPose.Position && q == rb.CurrentPose.Rotation)
            {
                continue;
            }

            rb.CurrentPose = new BodyPose(p, q);
            var t = rb.Transform;
            t.SetPositionAndRotation(p, q);
            rb.SyncedPosition = t.Position;
            rb.SyncedRotation = t.WorldRotation;
        }

        // Kinematic bodies under objects that just moved (a held piece on a flung body) follow at once, so this
        // step's overlaps and the next step's contacts see them where they are drawn.
        foreach (var rb in _writeOrder)
        {
            if (rb.IsKinematic && rb.Depth != 0)
            {
                PushPose(rb);
            }
        }
    }

    /// <summary>
    /// Moves the body to its transform's pose (world units) when code moved the transform since the body was last
    /// synced, and makes that its current pose; false when the transform had not moved.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool PushPose(RigidBody rb)
    {
        var t = rb.Transform;
        var p = t.Position;
        var q = t.WorldRotation;
        if (p == rb.SyncedPosition && q == rb.SyncedRotation)
        {
            return false;
        }

        var jb = rb.Jbody!;
        jb.Position = ToJ(p);
        jb.Orientation = ToJ(q);
        rb.SyncedPosition = p;
        rb.SyncedRotation = q;
        rb.CurrentPose = new BodyPose(p, q);
        return true;
    }
}
