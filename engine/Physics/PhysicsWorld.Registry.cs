/*
 * Keeps the solver's bodies and shapes in line with the components that join and leave this world.
 * Joining gives a component its world and a serial; a rigid body gets its solver body at once,
 * while a collider is marked dirty and gets its shape in the next Sync. Sync picks owners,
 * rebuilds dirty shapes, recomputes masses, then lists triggers and orders bodies for write-back.
 * It returns early unless the structure flag is set, so a change that needs Sync must raise that
 * flag along with its own dirty mark.
 */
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
        if (_disposed || c.World is not null)
        {
            return;
        }

        c.World = this;
        // Bodies and colliders draw from one rising counter. A collider that leaves and rejoins
        // gets a new serial, so events recorded under the old one fail the StillRegistered check
        // in Dispatch.
        c.Serial = ++_nextSerial;
        c.ShapeDirty = true;
        _colliders.Add(c);
        _structureDirty = true;
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.World != this)
        {
            return;
        }

        // Must run while World, Shape and Owner are still set, because it uses them to find what
        // to take out of the solver.
        ForgetCollider(c);
        _colliders.Remove(c);
        _triggers.Remove(c);
        c.World = null;
        _structureDirty = true;
    }

    internal void AddBody(RigidBody rb)
    {
        if (_disposed || rb.World is not null)
        {
            return;
        }

        var t = rb.Transform;
        var pos = t.Position;
        var rot = t.WorldRotation;
        var jb = Solver.CreateRigidBody();
        jb.Tag = rb;
        jb.BeginCollide += _onBegin;
        jb.EndCollide += _onEnd;
        jb.Position = ToJ(pos);
        jb.Orientation = ToJ(rot);
        jb.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        jb.AffectedByGravity = rb.UseGravity;
        jb.EnableCcd = rb.ContinuousCollision;
        jb.AllowedMotion = AllowedMotion(rb.Locks);
        if (!rb.IsKinematic)
        {
            // Picks up the velocities RemoveBody stored, so a dynamic body that leaves and rejoins
            // carries on moving.
            jb.Velocity = ToJ(rb.StoredVelocity);
            jb.AngularVelocity = ToJ(rb.StoredAngularVelocity);
        }

        rb.World = this;
        rb.Jbody = jb;
        rb.Serial = ++_nextSerial;
        rb.SyncedPosition = pos;
        rb.SyncedRotation = rot;
        // Both poses start equal, so there is no movement to draw between them before the first
        // step.
        rb.StoredPreviousPose = rb.CurrentPose = new BodyPose(pos, rot);
        rb.MassDirty = true;
        // No positive step length equals -1, so the next Configure sees a difference and computes
        // the damping factors.
        rb.DampingStep = -1f;
        _bodies.Add(rb);
        _ownersDirty = true;
        _writeOrderDirty = true;
        _structureDirty = true;
    }

    internal void RemoveBody(RigidBody rb)
    {
        if (rb.World != this || rb.Jbody is null)
        {
            return;
        }

        var jb = rb.Jbody;
        // Read before the solver body goes. A kinematic body stores zero, since its velocity
        // serves just to carry out a one-step move.
        rb.StoreVelocities(rb.IsKinematic ? Vector3.Zero : ToN(jb.Velocity), rb.IsKinematic ? Vector3.Zero : ToN(jb.AngularVelocity));
        // The links are cut by hand here because ForgetCollider removes the collider from
        // ColliderList, which would break this loop over that same list.
        foreach (var c in rb.ColliderList)
        {
            // The shapes leave with the body; the colliders find a new home at the next sync.
            if (c.Shape is not null)
            {
                _byShape.Remove(c.Shape.ShapeId);
            }

            PurgeContacts(c);
            c.Shape = null;
            c.Jbody = null;
            c.Owner = null;
            c.ShapeDirty = true;
        }

        rb.ColliderList.Clear();
        jb.BeginCollide -= _onBegin;
        jb.EndCollide -= _onEnd;
        Solver.Remove(jb);
        rb.Jbody = null;
        rb.World = null;
        _bodies.Remove(rb);
        // Taking one body out leaves the rest in a valid order, so the write order need not be
        // marked dirty.
        _writeOrder.Remove(rb);
        _ownersDirty = true;
        _structureDirty = true;
    }

    internal void MarkStructureDirty() => _structureDirty = true;

    internal void ApplyMotionType(RigidBody rb)
    {
        var jb = rb.Jbody;
        if (jb is null)
        {
            return;
        }

        if (rb.IsKinematic)
        {
            jb.MotionType = MotionType.Kinematic;
            // Without this the body would drift on at its last dynamic speed, as nothing else
            // stops a kinematic body that was not given a move.
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
        }
        else
        {
            jb.MotionType = MotionType.Dynamic;
            rb.MassDirty = true;
            // UpdateMass runs from Sync, which would return early without this flag and leave
            // MassDirty unhandled.
            _structureDirty = true;
            jb.SetActivationState(true);
        }
    }

    internal void ApplyStaticMaterial(Collider c)
    {
        // Colliders on a rigid body are skipped: their materials are combined for the whole body
        // in UpdateMass.
        if (c.OwnsStaticBody && c.Jbody is not null)
        {
            var m = c.EffectiveMaterial;
            c.Jbody.Friction = m.Friction;
            c.Jbody.Restitution = m.Bounciness;
        }
    }

    /// <summary>Brings the solver's bodies and shapes up to date with the components (cheap when nothing changed).</summary>
    internal void Sync()
    {
        if (!_structureDirty || _disposed)
        {
            return;
        }

        // Cleared before the work, so that a mark made during the pass is kept for the next call.
        _structureDirty = false;
        if (_ownersDirty)
        {
            _ownersDirty = false;
            foreach (var c in _colliders)
            {
                // A missing shape covers colliders cut loose by RemoveBody and shapes refused
                // earlier; a different owner covers a body that joined or left further up the
                // hierarchy.
                if (c.Shape is null || FindOwner(c) != c.Owner)
                {
                    c.ShapeDirty = true;
                }
            }
        }

        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.ShapeDirty)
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

        // Comes after the shape loop, because attaching and forgetting shapes is what marks many
        // of these masses dirty.
        foreach (var rb in _bodies)
        {
            if (rb.MassDirty)
            {
                UpdateMass(rb);
            }
        }

        _triggers.Clear();
        foreach (var c in _colliders)
        {
            if (c.IsTrigger && c.Shape is not null)
            {
                _triggers.Add(c);
            }
        }

        if (_writeOrderDirty)
        {
            _writeOrderDirty = false;
            _writeOrder.Clear();
            foreach (var rb in _bodies)
            {
                // Writing a parent's transform moves its children too, so WriteBack has to reach
                // children later. A root has depth 0.
                rb.Depth = Depth(rb.Transform);
                _writeOrder.Add(rb);
            }

            // Parents before children, then in joining order (stable insertion sort).
            for (var i = 1; i < _writeOrder.Count; i++)
            {
                var x = _writeOrder[i];
                var j = i - 1;
                // The strict comparison keeps equal depths in joining order: depths 1, 0, 1 become
                // 0, 1, 1 with the first 1 still ahead of the second.
                while (j >= 0 && _writeOrder[j].Depth > x.Depth)
                {
                    _writeOrder[j + 1] = _writeOrder[j];
                    j--;
                }

                _writeOrder[j + 1] = x;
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

    /// <summary>
    /// Walks from the collider's own object towards the root and takes the nearest body registered
    /// in this world; null means the collider needs a static body of its own.
    /// </summary>
    private RigidBody? FindOwner(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var list = t.Object.ComponentList;
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is RigidBody rb && rb.World == this)
                {
                    return rb;
                }
            }
        }

        return null;
    }

    private void Attach(Collider c)
    {
        // Cleared before anything can throw, so a refused shape is not retried on each Sync but
        // waits for a new mark.
        c.ShapeDirty = false;
        c.CachedLayer = c.Object.Layer;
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
            // Collider pose in the body's frame. With an unrotated body at (1,0,0), an unrotated
            // collider at (3,0,0) and an offset of (0,1,0), the result is (2,1,0).
            translation = Vector3.Transform(cpos - bt.Position, inv) + Vector3.Transform(offset, rel);
            rotation = Quaternion.Normalize(rel * axis);
        }
        else
        {
            // The static body itself takes the collider's position and rotation, so just the
            // centre offset and the shape's axis remain.
            translation = offset;
            rotation = axis;
        }

        RigidBodyShape shape = core;
        if (c.IsTrigger)
        {
            var m = IsIdentity(rotation) ? JMatrix.Identity : JMatrix.CreateFromQuaternion(ToJ(rotation));
            // Triggers are wrapped even at an identity pose; an ordinary shape is wrapped only
            // when it is offset by more than about 1e-6 or turned.
            shape = new TriggerShape(core, ToJ(translation), m);
        }
        else if (translation.LengthSquared() > 1e-12f || !IsIdentity(rotation))
        {
            var m = JMatrix.CreateFromQuaternion(ToJ(rotation));
            shape = new TransformedShape(core, ToJ(translation), m);
        }

        JBody jb;
        if (owner is not null)
        {
            jb = owner.Jbody!;
            // Preserve leaves the body's mass alone; the MassDirty mark below has UpdateMass
            // compute it once, after the shape loop.
            jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            InsertBySerial(owner.ColliderList, c);
            owner.MassDirty = true;
            c.OwnsStaticBody = false;
        }
        else
        {
            jb = Solver.CreateRigidBody();
            jb.Tag = c;
            jb.BeginCollide += _onBegin;
            jb.EndCollide += _onEnd;
            jb.Position = ToJ(cpos);
            jb.Orientation = ToJ(crot);
            jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            jb.MotionType = MotionType.Static;
            c.OwnsStaticBody = true;
            // PushTransforms compares the transform with these values to notice that a static
            // collider was moved.
            c.SyncedPosition = cpos;
            c.SyncedRotation = crot;
            _statics.Add(c);
        }

        c.Shape = shape;
        c.ShapeVersion++;
        c.Jbody = jb;
        c.Owner = owner;
        // The key is the id of the outer shape given to the solver, which is what OnBeginCollide
        // looks up from a contact's key.
        _byShape[shape.ShapeId] = c;
        if (owner is null)
        {
            ApplyStaticMaterial(c);
        }
    }

    /// <summary>Takes a collider's shape out of the solver (its registration stays).</summary>
    private void ForgetCollider(Collider c)
    {
        // Done ahead of the solver removal, so an end event raised by it finds no pending entry to
        // turn into a message.
        PurgeContacts(c);
        if (c.Shape is not null)
        {
            _byShape.Remove(c.Shape.ShapeId);
            if (c.OwnsStaticBody)
            {
                // Once the world is disposed the solver is left alone and just the bookkeeping is
                // undone.
                if (c.Jbody is not null && !_disposed)
                {
                    c.Jbody.BeginCollide -= _onBegin;
                    c.Jbody.EndCollide -= _onEnd;
                    Solver.Remove(c.Jbody);
                }

                _statics.Remove(c);
            }
            else if (c.Owner is not null && c.Owner.Jbody is not null && c.Owner.Jbody == c.Jbody && !_disposed)
            {
                c.Jbody.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
                c.Owner.MassDirty = true;
                _structureDirty = true;
            }
        }

        c.Owner?.ColliderList.Remove(c);
        // With the links null a second call finds nothing to remove, which the catch block in Sync
        // relies on.
        c.Shape = null;
        c.Jbody = null;
        c.Owner = null;
        c.OwnsStaticBody = false;
    }

    private static void InsertBySerial(List<Collider> list, Collider c)
    {
        // Searches from the end: putting serial 3 into 2, 5 passes the 5, stops at the 2 and
        // inserts at index 1. Rebuilding a shape therefore does not change the collider order.
        var i = list.Count;
        while (i > 0 && list[i - 1].Serial > c.Serial)
        {
            i--;
        }

        list.Insert(i, c);
    }

    /// <summary>
    /// The inner Abs is there because q and -q are the same rotation, so W = -1 counts too. Turns
    /// under a few hundredths of a degree also pass.
    /// </summary>
    private static bool IsIdentity(Quaternion q) => MathF.Abs(MathF.Abs(q.W) - 1f) < 1e-7f;

    private static void UpdateMass(RigidBody rb)
    {
        rb.MassDirty = false;
        var jb = rb.Jbody!;
        var sum = JSymmetricMatrix.Zero;
        var total = 0f;
        var friction = 0f;
        var bounce = 0f;
        foreach (var c in rb.ColliderList)
        {
            var m = c.EffectiveMaterial;
            // The largest value among the colliders wins. Triggers take part here, though they are
            // skipped for mass below.
            friction = MathF.Max(friction, m.Friction);
            bounce = MathF.Max(bounce, m.Bounciness);
            if (c.IsTrigger || c.Shape is null)
            {
                continue;
            }

            c.Shape.CalculateMassInertia(out var inertia, out _, out var mass);
            if (mass > 0 && float.IsFinite(mass))
            {
                sum = JSymmetricMatrix.Add(sum, inertia);
                total += mass;
            }
        }

        var applied = false;
        if (total > 0)
        {
            // Shape masses serve just as proportions: if they sum to 4 and the body's Mass is 2,
            // the summed inertia is halved.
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
            // Two fifths of mass times radius squared, with a radius of 0.5: a mass of 10 gives 1
            // on the diagonal. Bodies without colliders, or with triggers alone, end up here too.
            var unit = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, rb.Mass * 0.4f * 0.25f);
            jb.SetMassInertia(unit, rb.Mass, false);
        }

        // With no colliders the maxima are still 0, so the solver body keeps the friction and
        // restitution it had.
        if (rb.ColliderList.Count > 0)
        {
            jb.Friction = friction;
            jb.Restitution = bounce;
        }
    }
}
