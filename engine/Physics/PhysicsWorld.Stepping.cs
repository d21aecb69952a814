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
        var matrixChanged = Settings.MatrixVersion != matrixVersion;
        matrixVersion = Settings.MatrixVersion;
        foreach (var c in colliders)
        {
            // Broad-phase pairs are filtered when they form, so a layer change rebuilds the shape to re-pair it.
            if (c.shape is not null && (matrixChanged || c.cachedLayer != c.Object.Layer))
            {
                c.shapeDirty = true;
                structureDirty = true;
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
        var sub = Math.Max(1, (int)MathF.Ceiling((dt / Settings.MaxSubstep) - 1e-4f));
        if (Solver.SubstepCount != sub)
        {
            Solver.SubstepCount = sub;
        }

        foreach (var rb in bodies)
        {
            rb.previousPose = rb.currentPose;
            if (rb.dampingStep != dt)
            {
                rb.dampingStep = dt;
                var lin = Math.Clamp(1f - MathF.Exp(-rb.LinearDamping * dt), 0f, 1f);
                var ang = Math.Clamp(1f - MathF.Exp(-rb.AngularDamping * dt), 0f, 1f);
                rb.jbody!.Damping = (lin, ang);
            }
        }
    }

    private void PushTransforms()
    {
        foreach (var rb in writeOrder)
        {
            if (PushPose(rb) && !rb.IsKinematic)
            {
                // A teleport: nothing to draw in between.
                rb.previousPose = rb.currentPose;
            }
        }

        foreach (var c in statics)
        {
            var t = c.Transform;
            var p = t.Position;
            var q = t.WorldRotation;
            if (p != c.syncedPosition || q != c.syncedRotation)
            {
                c.jbody!.Position = ToJ(p);
                c.jbody.Orientation = ToJ(q);
                c.syncedPosition = p;
                c.syncedRotation = q;
            }
        }
    }

    private void ApplyPending(float dt)
    {
        foreach (var rb in bodies)
        {
            if (rb.IsKinematic && (rb.hasMovePosition || rb.hasMoveRotation))
            {
                MoveKinematic(rb, dt);
            }

            if (!rb.hasPending)
            {
                continue;
            }

            var jb = rb.jbody!;
            if (rb.IsKinematic)
            {
                rb.ClearPending();
                continue;
            }

            var invMass = 1f / rb.Mass;
            var dv = (((rb.pendingForce * dt) + rb.pendingImpulse) * invMass) + rb.pendingVelocityChange + (rb.pendingAcceleration * dt);
            var angularImpulse = (rb.pendingTorque * dt) + rb.pendingAngularImpulse;
            var dw = rb.pendingAngularVelocityChange + (rb.pendingAngularAcceleration * dt);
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
        var jb = rb.jbody!;
        if (rb.hasMovePosition)
        {
            jb.Velocity = ToJ((rb.movePosition - ToN(jb.Position)) / dt);
        }

        if (rb.hasMoveRotation)
        {
            var dq = Quaternion.Normalize(rb.moveRotation * Quaternion.Conjugate(ToN(jb.Orientation)));
            if (dq.W < 0)
            {
                dq = -dq;
            }

            var angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
            var sinHalf = MathF.Sqrt(MathF.Max(0f, 1f - (dq.W * dq.W)));
            var w = sinHalf > 1e-6f ? new Vector3(dq.X, dq.Y, dq.Z) * (angle / (sinHalf * dt)) : Vector3.Zero;
            jb.AngularVelocity = ToJ(w);
        }

        rb.hasMovePosition = rb.hasMoveRotation = false;
        rb.movedByVelocity = true;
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
        foreach (var rb in writeOrder)
        {
            var jb = rb.jbody!;
            if (rb.IsKinematic)
            {
                if (!rb.movedByVelocity)
                {
                    continue;
                }

                // A move lasts one step: write the pose reached and stop.
                rb.movedByVelocity = false;
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
            }

            var p = ToN(jb.Position);
            var q = ToN(jb.Orientation);
            if (p == rb.currentPose.Position && q == rb.currentPose.Rotation)
            {
                continue;
            }

            rb.currentPose = new BodyPose(p, q);
            var t = rb.Transform;
            t.SetPositionAndRotation(p, q);
            rb.syncedPosition = t.Position;
            rb.syncedRotation = t.WorldRotation;
        }

        // Kinematic bodies under objects that just moved (a held piece on a flung body) follow at once, so this
        // step's overlaps and the next step's contacts see them where they are drawn.
        foreach (var rb in writeOrder)
        {
            if (rb.IsKinematic && rb.depth != 0)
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
        if (p == rb.syncedPosition && q == rb.syncedRotation)
        {
            return false;
        }

        var jb = rb.jbody!;
        jb.Position = ToJ(p);
        jb.Orientation = ToJ(q);
        rb.syncedPosition = p;
        rb.syncedRotation = q;
        rb.currentPose = new BodyPose(p, q);
        return true;
    }
}
