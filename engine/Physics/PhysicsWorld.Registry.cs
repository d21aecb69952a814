using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Tovenrik.Runtime.Diagnostics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Tovenrik.Runtime.Physics;

// Joining and leaving: bodies, colliders and their shapes in the solver.
public sealed partial class PhysicsWorld
{
    // ---------------------------------------------------------------- registration

    internal void AddCollider(Collider c)
    {
        if (disposed || c.world is not null)
        {
            return;
        }

        c.world = this;
        c.serial = ++nextSerial;
        c.shapeDirty = true;
        colliders.Add(c);
        structureDirty = true;
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.world != this)
        {
            return;
        }

        ForgetCollider(c);
        colliders.Remove(c);
        triggers.Remove(c);
        c.world = null;
        structureDirty = true;
    }

    internal void AddBody(RigidBody rb)
    {
        if (disposed || rb.world is not null)
        {
            return;
        }

        var t = rb.Transform;
        var pos = t.Position;
        var rot = t.WorldRotation;
        var jb = Solver.CreateRigidBody();
        jb.Tag = rb;
        jb.BeginCollide += onBegin;
        jb.EndCollide += onEnd;
        jb.Position = ToJ(pos);
        jb.Orientation = ToJ(rot);
        jb.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        jb.AffectedByGravity = rb.UseGravity;
        jb.EnableCcd = rb.ContinuousCollision;
        jb.AllowedMotion = AllowedMotion(rb.Locks);
        if (!rb.IsKinematic)
        {
            jb.Velocity = ToJ(rb.StoredVelocity);
            jb.AngularVelocity = ToJ(rb.StoredAngularVelocity);
        }

        rb.world = this;
        rb.jbody = jb;
        rb.serial = ++nextSerial;
        rb.syncedPosition = pos;
        rb.syncedRotation = rot;
        rb.previousPose = rb.currentPose = new BodyPose(pos, rot);
        rb.massDirty = true;
        rb.dampingStep = -1f;
        bodies.Add(rb);
        ownersDirty = true;
        writeOrderDirty = true;
        structureDirty = true;
    }

    internal void RemoveBody(RigidBody rb)
    {
        if (rb.world != this || rb.jbody is null)
        {
            return;
        }

        var jb = rb.jbody;
        rb.StoreVelocities(rb.IsKinematic ? Vector3.Zero : ToN(jb.Velocity), rb.IsKinematic ? Vector3.Zero : ToN(jb.AngularVelocity));
        foreach (var c in rb.colliders)
        {
            // The shapes leave with the body; the colliders find a new home at the next sync.
            if (c.shape is not null)
            {
                byShape.Remove(c.shape.ShapeId);
            }

            PurgeContacts(c);
            c.shape = null;
            c.jbody = null;
            c.owner = null;
            c.shapeDirty = true;
        }

        rb.colliders.Clear();
        jb.BeginCollide -= onBegin;
        jb.EndCollide -= onEnd;
        Solver.Remove(jb);
        rb.jbody = null;
        rb.world = null;
        bodies.Remove(rb);
        writeOrder.Remove(rb);
        ownersDirty = true;
        structureDirty = true;
    }

    internal void MarkStructureDirty() => structureDirty = true;

    internal void ApplyMotionType(RigidBody rb)
    {
        var jb = rb.jbody;
        if (jb is null)
        {
            return;
        }

        if (rb.IsKinematic)
        {
            jb.MotionType = MotionType.Kinematic;
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
        }
        else
        {
            jb.MotionType = MotionType.Dynamic;
            rb.massDirty = true;
            structureDirty = true;
            jb.SetActivationState(true);
        }
    }

    internal void ApplyStaticMaterial(Collider c)
    {
        if (c.ownsStaticBody && c.jbody is not null)
        {
            var m = c.EffectiveMaterial;
            c.jbody.Friction = m.Friction;
            c.jbody.Restitution = m.Bounciness;
        }
    }

    /// <summary>Brings the solver's bodies and shapes up to date with the components (cheap when nothing changed).</summary>
    internal void Sync()
    {
        if (!structureDirty || disposed)
        {
            return;
        }

        structureDirty = false;
        if (ownersDirty)
        {
            ownersDirty = false;
            foreach (var c in colliders)
            {
                if (c.shape is null || FindOwner(c) != c.owner)
                {
                    c.shapeDirty = true;
                }
            }
        }

        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.shapeDirty)
            {
                ForgetCollider(c);
                try
                {
                    Attach(c);
                }
                catch (Exception e) when (e is ArgumentException or InvalidOperationException or ArithmeticException)
                {
                    // A shape the solver refuses (say, from a non-finite scale) leaves the collider out of the world
                    // until it is refreshed; the rest of the step goes on.
                    ForgetCollider(c);
                    Log.Exception(e, $"{c}: shape not built");
                }
            }
        }

        foreach (var rb in bodies)
        {
            if (rb.massDirty)
            {
                UpdateMass(rb);
            }
        }

        triggers.Clear();
        foreach (var c in colliders)
        {
            if (c.IsTrigger && c.shape is not null)
            {
                triggers.Add(c);
            }
        }

        if (writeOrderDirty)
        {
            writeOrderDirty = false;
            writeOrder.Clear();
            foreach (var rb in bodies)
            {
                rb.depth = Depth(rb.Transform);
                writeOrder.Add(rb);
            }

            // Parents before children, then in joining order (stable insertion sort).
            for (var i = 1; i < writeOrder.Count; i++)
            {
                var x = writeOrder[i];
                var j = i - 1;
                while (j >= 0 && writeOrder[j].depth > x.depth)
                {
                    writeOrder[j + 1] = writeOrder[j];
                    j--;
                }

                writeOrder[j + 1] = x;
            }
        }
    }

    private static int Depth(Transform t)
    {
        var d = 0;
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            d++;
        }

        return d;
    }

    private RigidBody? FindOwner(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var list = t.Object.ComponentList;
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is RigidBody rb && rb.world == this)
                {
                    return rb;
                }
            }
        }

        return null;
    }

    private void Attach(Collider c)
    {
        c.shapeDirty = false;
        c.cachedLayer = c.Object.Layer;
        var owner = FindOwner(c);
        var scale = Vector3.Abs(c.Transform.LossyScale);
        var core = c.CreateShape(scale, out var axis);
        var offset = c.Center * scale;
        var cpos = c.Transform.Position;
        var crot = c.Transform.WorldRotation;

        Vector3 translation;
        Quaternion rotation;
        if (owner is not null)
        {
            var bt = owner.Transform;
            var inv = Quaternion.Conjugate(bt.WorldRotation);
            var rel = Quaternion.Normalize(inv * crot);
            translation = Vector3.Transform(cpos - bt.Position, inv) + Vector3.Transform(offset, rel);
            rotation = Quaternion.Normalize(rel * axis);
        }
        else
        {
            translation = offset;
            rotation = axis;
        }

        RigidBodyShape shape = core;
        if (translation.LengthSquared() > 1e-12f || !IsIdentity(rotation))
        {
            var m = JMatrix.CreateFromQuaternion(ToJ(rotation));
            shape = new TransformedShape(core, ToJ(translation), m);
        }

        JBody jb;
        if (owner is not null)
        {
            jb = owner.jbody!;
            jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            InsertBySerial(owner.colliders, c);
            owner.massDirty = true;
            c.ownsStaticBody = false;
        }
        else
        {
            jb = Solver.CreateRigidBody();
            jb.Tag = c;
            jb.BeginCollide += onBegin;
            jb.EndCollide += onEnd;
            jb.Position = ToJ(cpos);
            jb.Orientation = ToJ(crot);
            jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            jb.MotionType = MotionType.Static;
            c.ownsStaticBody = true;
            c.syncedPosition = cpos;
            c.syncedRotation = crot;
            statics.Add(c);
        }

        c.shape = shape;
        c.jbody = jb;
        c.owner = owner;
        byShape[shape.ShapeId] = c;
        if (owner is null)
        {
            ApplyStaticMaterial(c);
        }
    }

    /// <summary>Takes a collider's shape out of the solver (its registration stays).</summary>
    private void ForgetCollider(Collider c)
    {
        PurgeContacts(c);
        if (c.shape is not null)
        {
            byShape.Remove(c.shape.ShapeId);
            if (c.ownsStaticBody)
            {
                if (c.jbody is not null && !disposed)
                {
                    c.jbody.BeginCollide -= onBegin;
                    c.jbody.EndCollide -= onEnd;
                    Solver.Remove(c.jbody);
                }

                statics.Remove(c);
            }
            else if (c.owner is not null && c.owner.jbody is not null && c.owner.jbody == c.jbody && !disposed)
            {
                c.jbody.RemoveShape(c.shape, MassInertiaUpdateMode.Preserve);
                c.owner.massDirty = true;
                structureDirty = true;
            }
        }

        c.owner?.colliders.Remove(c);
        c.shape = null;
        c.jbody = null;
        c.owner = null;
        c.ownsStaticBody = false;
    }

    private static void InsertBySerial(List<Collider> list, Collider c)
    {
        var i = list.Count;
        while (i > 0 && list[i - 1].serial > c.serial)
        {
            i--;
        }

        list.Insert(i, c);
    }

    private static bool IsIdentity(Quaternion q) => MathF.Abs(MathF.Abs(q.W) - 1f) < 1e-7f;

    private static void UpdateMass(RigidBody rb)
    {
        rb.massDirty = false;
        var jb = rb.jbody!;
        var sum = JSymmetricMatrix.Zero;
        var total = 0f;
        var friction = 0f;
        var bounce = 0f;
        foreach (var c in rb.colliders)
        {
            var m = c.EffectiveMaterial;
            friction = MathF.Max(friction, m.Friction);
            bounce = MathF.Max(bounce, m.Bounciness);
            if (c.IsTrigger || c.shape is null)
            {
                continue;
            }

            c.shape.CalculateMassInertia(out var inertia, out _, out var mass);
            if (mass > 0 && float.IsFinite(mass))
            {
                sum = JSymmetricMatrix.Add(sum, inertia);
                total += mass;
            }
        }

        var applied = false;
        if (total > 0)
        {
            var scaled = JSymmetricMatrix.Multiply(sum, rb.Mass / total);
            try
            {
                jb.SetMassInertia(scaled, rb.Mass, false);
                applied = true;
            }
            catch (ArgumentException)
            {
                // A degenerate shape set (no volume to turn about); fall back to a unit-sphere-like inertia.
            }
        }

        if (!applied)
        {
            var unit = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, rb.Mass * 0.4f * 0.25f);
            jb.SetMassInertia(unit, rb.Mass, false);
        }

        if (rb.colliders.Count > 0)
        {
            jb.Friction = friction;
            jb.Restitution = bounce;
        }
    }
}
