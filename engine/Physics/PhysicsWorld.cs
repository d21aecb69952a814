using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace KitchenFling.Engine;

/// <summary>
/// One scene's physics world (a scene service, see <see cref="Of"/>), installed as the scene's physics module.
/// Single-threaded and deterministic: the same scene and the same pushes give the same poses.
/// </summary>
/// <remarks>
/// Each physics step (<see cref="Step"/>), in this order:
/// <list type="number">
/// <item>Bodies and colliders enabled, disabled or changed since the last step join, leave or are rebuilt.</item>
/// <item>Transforms changed by code are pushed to their bodies (a teleport) and static colliders.</item>
/// <item>Pending forces, impulses and velocity changes are applied with this step's length.</item>
/// <item>The world is stepped; dynamic poses are written back to their objects' transforms, parents first.</item>
/// <item>Trigger messages: for every trigger and every collider overlapping it, ordered by when the two joined the
/// world (trigger first, then the other), one of begin (first step of the overlap), stay (each later step) or end
/// (first step without it). They go to the components of the trigger's object and of its body's object, with the other
/// collider, and to those of the other collider's object and of its body's object, with the trigger.
/// A trigger never pushes. Two triggers do not report each other, nor do two colliders of the same body, nor two
/// colliders that both lack a body; layers that do not collide (<see cref="PhysicsSettings.SetLayersCollide(int, int, bool)"/>) are skipped.</item>
/// <item>Collision begin messages, ordered the same way, for pairs of solid colliders whose surfaces touched in this
/// step for the first time since they last parted. Each side's object and body object gets one, whose contact
/// normals point from the other body towards that side.</item>
/// </list>
/// A collider or body that is disabled, deactivated or destroyed leaves the world at once (ray casts stop seeing
/// it); its overlaps end at the next step, when the other side (if still active) gets its trigger end message.
/// Ray casts see the poses of the last step: a transform moved by code counts from the next step, while a collider
/// enabled since is found at once where its object is.
/// </remarks>
public sealed class PhysicsWorld : IPhysicsModule, IDisposable
{
    internal const float MinShapeSize = 1e-3f;

    /// <summary>A contact counts as touching when its surfaces are closer than this (world units) or the solver pushed on it.</summary>
    private const float TouchSlop = 0.005f;

    private readonly World world;
    private readonly List<RigidBody> bodies = new();
    private readonly List<RigidBody> writeOrder = new();
    private readonly List<Collider> colliders = new();
    private readonly List<Collider> triggers = new();
    private readonly List<Collider> statics = new();
    private readonly Dictionary<ulong, Collider> byShape = new();
    private readonly List<IDynamicTreeProxy> queryHits = new();
    private readonly List<Collider> candidates = new();
    private readonly List<PendingContact> pendingContacts = new();
    private readonly List<ContactEvent> contactEvents = new();
    private readonly List<RawContact> contactPoints = new();
    private readonly List<Collision> collisionPool = new();
    private readonly List<TriggerEvent> triggerEvents = new();
    private readonly List<Component> dispatchBuffer = new();
    private readonly Action<Arbiter> onBegin;
    private readonly Action<Arbiter> onEnd;
    private readonly DynamicTree.RayCastFilterPre rayFilter;
    private List<TriggerPair> pairs = new();
    private List<TriggerPair> previousPairs = new();
    private long nextSerial;
    private bool structureDirty;
    private bool ownersDirty;
    private bool writeOrderDirty;
    private int matrixVersion;
    private int rayMask;
    private bool rayTriggers;
    private int collisionsRented;
    private bool disposed;

    private PhysicsWorld(Scene scene)
    {
        Scene = scene;
        world = new World
        {
            SolveMode = SolveMode.Deterministic,
        };
        world.BroadPhaseFilter = new PairFilter(this);
        onBegin = OnBeginCollide;
        onEnd = OnEndCollide;
        rayFilter = RayFilter;
        matrixVersion = Settings.MatrixVersion;
    }

    /// <summary>The scene this world belongs to.</summary>
    public Scene Scene { get; }

    /// <summary>Gravity, layer matrix and defaults of this world.</summary>
    public PhysicsSettings Settings { get; } = new();

    /// <summary>Gravity in world units per second squared (same as <see cref="PhysicsSettings.Gravity"/>).</summary>
    public Vector3 Gravity
    {
        get => Settings.Gravity;
        set => Settings.Gravity = value;
    }

    /// <summary>Physics steps taken so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Bodies in the world, in the order they joined.</summary>
    public IReadOnlyList<RigidBody> Bodies => bodies;

    /// <summary>Colliders in the world (solid and triggers, with or without a body), in the order they joined.</summary>
    public IReadOnlyList<Collider> Colliders => colliders;

    /// <summary>The scene's physics world; made on first use, and installed as the scene's physics module if it has none.</summary>
    public static PhysicsWorld Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.GetService(static s =>
        {
            var w = new PhysicsWorld(s);
            s.PhysicsModule ??= w;
            return w;
        });
    }

    /// <summary>Steps the world by <paramref name="fixedDeltaTime"/> seconds and sends the trigger and collision messages (see the class remarks).</summary>
    public void Step(Scene scene, float fixedDeltaTime)
    {
        if (disposed || !(fixedDeltaTime > 0) || !float.IsFinite(fixedDeltaTime))
        {
            return;
        }

        StepCount++;
        ScanLayers();
        Sync();
        Configure(fixedDeltaTime);
        PushTransforms();
        ApplyPending(fixedDeltaTime);
        world.Step(fixedDeltaTime, false);
        WriteBack();
        FindTriggerPairs();
        CollectContacts();
        Dispatch();
    }

    /// <summary>
    /// Nearest hit along a ray, up to <paramref name="maxDistance"/> world units. <paramref name="direction"/> need
    /// not be normalised. Only colliders on layers in <paramref name="layerMask"/> count; triggers as
    /// <paramref name="triggers"/> says. A ray that starts inside a collider hits it at distance 0 with a zero normal.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.All, TriggerHandling triggers = TriggerHandling.Default)
    {
        hit = default;
        if (disposed || !TryNormalize(direction, out var d) || !(maxDistance >= 0) || !float.IsFinite(origin.X + origin.Y + origin.Z))
        {
            return false;
        }

        Sync();
        rayMask = layerMask;
        rayTriggers = triggers switch
        {
            TriggerHandling.Include => true,
            TriggerHandling.Ignore => false,
            _ => Settings.RaysHitTriggers,
        };

        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? world.DynamicTree.RayCast(ToJ(origin), ToJ(d), rayFilter, null, out proxy, out normal, out lambda)
            : world.DynamicTree.RayCast(ToJ(origin), ToJ(d), MathF.BitIncrement(maxDistance), rayFilter, null, out proxy, out normal, out lambda);
        if (!found || proxy is not RigidBodyShape s || !byShape.TryGetValue(s.ShapeId, out var c))
        {
            return false;
        }

        hit = new RaycastHit
        {
            Point = origin + (d * lambda),
            Normal = ToN(normal),
            Distance = lambda,
            Collider = c,
            RigidBody = c.owner,
        };
        return true;
    }

    /// <summary>
    /// Frees the solver's native memory now (the solver also frees it when the world is collected); the world does
    /// nothing afterwards.
    /// </summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        foreach (var c in colliders)
        {
            ForgetCollider(c);
            c.world = null;
        }

        foreach (var b in bodies)
        {
            b.jbody = null;
            b.world = null;
            b.colliders.Clear();
        }

        colliders.Clear();
        bodies.Clear();
        statics.Clear();
        triggers.Clear();
        writeOrder.Clear();
        byShape.Clear();
        pendingContacts.Clear();
        pairs.Clear();
        previousPairs.Clear();
        world.Dispose();
        if (ReferenceEquals(Scene.PhysicsModule, this))
        {
            Scene.PhysicsModule = null;
        }
    }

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
        var jb = world.CreateRigidBody();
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
        world.Remove(jb);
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
            jb = world.CreateRigidBody();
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
                    world.Remove(c.jbody);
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
        if (world.Gravity.X != g.X || world.Gravity.Y != g.Y || world.Gravity.Z != g.Z)
        {
            world.Gravity = g;
        }

        world.AllowDeactivation = Settings.AllowSleeping;
        var sub = Math.Max(1, (int)MathF.Ceiling((dt / Settings.MaxSubstep) - 1e-4f));
        if (world.SubstepCount != sub)
        {
            world.SubstepCount = sub;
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
            var t = rb.Transform;
            var p = t.Position;
            var q = t.WorldRotation;
            if (p != rb.syncedPosition || q != rb.syncedRotation)
            {
                var jb = rb.jbody!;
                jb.Position = ToJ(p);
                jb.Orientation = ToJ(q);
                rb.syncedPosition = p;
                rb.syncedRotation = q;
                rb.currentPose = new BodyPose(p, q);
                if (!rb.IsKinematic)
                {
                    // A teleport: nothing to draw in between.
                    rb.previousPose = rb.currentPose;
                }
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
    }

    // ---------------------------------------------------------------- triggers

    private void FindTriggerPairs()
    {
        (previousPairs, pairs) = (pairs, previousPairs);
        pairs.Clear();
        foreach (var trig in triggers)
        {
            var tshape = trig.shape;
            if (tshape is null)
            {
                continue;
            }

            queryHits.Clear();
            var box = tshape.WorldBoundingBox;
            world.DynamicTree.Query(queryHits, in box);
            candidates.Clear();
            foreach (var proxy in queryHits)
            {
                if (proxy is not RigidBodyShape s || ReferenceEquals(s, tshape) || !byShape.TryGetValue(s.ShapeId, out var o))
                {
                    continue;
                }

                if (o.IsTrigger || o.jbody == trig.jbody || (o.owner is null && trig.owner is null) || !Settings.Collide(trig.cachedLayer, o.cachedLayer))
                {
                    continue;
                }

                if (Overlaps(trig, o))
                {
                    InsertBySerial(candidates, o);
                }
            }

            foreach (var o in candidates)
            {
                pairs.Add(new TriggerPair(trig, o));
            }
        }

        triggerEvents.Clear();
        int i = 0, j = 0;
        while (i < previousPairs.Count || j < pairs.Count)
        {
            var cmp = i >= previousPairs.Count ? 1 : j >= pairs.Count ? -1 : Compare(previousPairs[i], pairs[j]);
            if (cmp < 0)
            {
                if (previousPairs[i].Begun)
                {
                    triggerEvents.Add(new TriggerEvent(TriggerKind.End, previousPairs[i], -1));
                }

                i++;
            }
            else if (cmp > 0)
            {
                triggerEvents.Add(new TriggerEvent(TriggerKind.Begin, pairs[j], j));
                j++;
            }
            else
            {
                var p = pairs[j];
                p.Begun = previousPairs[i].Begun;
                pairs[j] = p;
                triggerEvents.Add(new TriggerEvent(p.Begun ? TriggerKind.Stay : TriggerKind.Begin, p, j));
                i++;
                j++;
            }
        }
    }

    private static int Compare(in TriggerPair a, in TriggerPair b)
    {
        var c = a.TriggerSerial.CompareTo(b.TriggerSerial);
        return c != 0 ? c : a.OtherSerial.CompareTo(b.OtherSerial);
    }

    private static bool Overlaps(Collider a, Collider b)
    {
        var sa = a.shape!;
        var sb = b.shape!;
        var ja = a.jbody!;
        var jb = b.jbody!;
        var oa = ja.Orientation;
        var ob = jb.Orientation;
        var pa = ja.Position;
        var pb = jb.Position;
        return NarrowPhase.Overlap(in sa, in sb, in oa, in ob, in pa, in pb);
    }

    // ---------------------------------------------------------------- contacts

    private void OnBeginCollide(Arbiter a)
    {
        ref var cd = ref a.Handle.Data;
        if (!byShape.TryGetValue(cd.Key.Key1, out var c1) || !byShape.TryGetValue(cd.Key.Key2, out var c2))
        {
            return;
        }

        if (c1.jbody != a.Body1)
        {
            (c1, c2) = (c2, c1);
        }

        var m1 = c1.EffectiveMaterial;
        var m2 = c2.EffectiveMaterial;
        cd.Friction = (m1.Friction + m2.Friction) * 0.5f;
        cd.Restitution = MathF.Max(m1.Bounciness, m2.Bounciness);

        // The event is raised on both bodies of the pair; keep one entry. The solver recycles arbiters, so an entry
        // for the same arbiter but another shape pair is stale and is replaced.
        var entry = new PendingContact(a, cd.Key.Key1, cd.Key.Key2, c1, c2, ToN(a.Body2.Velocity) - ToN(a.Body1.Velocity));
        for (var i = 0; i < pendingContacts.Count; i++)
        {
            var p = pendingContacts[i];
            if (ReferenceEquals(p.Arbiter, a))
            {
                if (p.Key1 != entry.Key1 || p.Key2 != entry.Key2)
                {
                    pendingContacts[i] = entry;
                }

                return;
            }
        }

        pendingContacts.Add(entry);
    }

    private void OnEndCollide(Arbiter a)
    {
        for (var i = pendingContacts.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(pendingContacts[i].Arbiter, a))
            {
                pendingContacts.RemoveAt(i);
            }
        }
    }

    private void PurgeContacts(Collider c)
    {
        for (var i = pendingContacts.Count - 1; i >= 0; i--)
        {
            var p = pendingContacts[i];
            if (p.C1 == c || p.C2 == c)
            {
                pendingContacts.RemoveAt(i);
            }
        }
    }

    private void CollectContacts()
    {
        contactEvents.Clear();
        contactPoints.Clear();
        var keep = 0;
        for (var i = 0; i < pendingContacts.Count; i++)
        {
            var pc = pendingContacts[i];
            if (pc.Arbiter.Handle.IsZero || pc.C1.shape is null || pc.C2.shape is null)
            {
                continue;
            }

            ref var cd = ref pc.Arbiter.Handle.Data;
            if (cd.Key.Key1 != pc.Key1 || cd.Key.Key2 != pc.Key2)
            {
                // The arbiter went back to the solver's pool without an end event: drop the entry.
                continue;
            }

            if (!TryCollectPoints(pc.Arbiter, out var start, out var count))
            {
                pendingContacts[keep++] = pc;
                continue;
            }

            var ev = new ContactEvent(pc, start, count);
            var k = contactEvents.Count;
            contactEvents.Add(ev);
            while (k > 0 && CompareContacts(contactEvents[k - 1], ev) > 0)
            {
                contactEvents[k] = contactEvents[k - 1];
                k--;
            }

            contactEvents[k] = ev;
        }

        pendingContacts.RemoveRange(keep, pendingContacts.Count - keep);
    }

    private static int CompareContacts(in ContactEvent a, in ContactEvent b)
    {
        var c = a.KeyLow.CompareTo(b.KeyLow);
        return c != 0 ? c : a.KeyHigh.CompareTo(b.KeyHigh);
    }

    private bool TryCollectPoints(Arbiter a, out int start, out int count)
    {
        start = contactPoints.Count;
        count = 0;
        ref var cd = ref a.Handle.Data;
        var p1 = a.Body1.Position;
        var p2 = a.Body2.Position;
        var touched = false;
        for (var k = 0; k < 4; k++)
        {
            if ((cd.UsageMask & (1u << k)) == 0)
            {
                continue;
            }

            ref var c = ref ContactAt(ref cd, k);
            var w1 = ToN(p1 + c.RelativePosition1);
            var w2 = ToN(p2 + c.RelativePosition2);
            var n = ToN(c.Normal);
            var penetration = Vector3.Dot(w1 - w2, n);
            if (penetration > -TouchSlop || c.Impulse > 0f)
            {
                touched = true;
            }

            contactPoints.Add(new RawContact((w1 + w2) * 0.5f, n, -penetration));
            count++;
        }

        if (!touched)
        {
            contactPoints.RemoveRange(start, count);
            count = 0;
        }

        return touched;
    }

    private static ref ContactData.Contact ContactAt(ref ContactData cd, int k)
    {
        switch (k)
        {
            case 0:
                return ref cd.Contact0;
            case 1:
                return ref cd.Contact1;
            case 2:
                return ref cd.Contact2;
            default:
                return ref cd.Contact3;
        }
    }

    // ---------------------------------------------------------------- messages

    private void Dispatch()
    {
        collisionsRented = 0;
        for (var e = 0; e < triggerEvents.Count; e++)
        {
            var ev = triggerEvents[e];
            var p = ev.Pair;
            if (ev.Kind != TriggerKind.End)
            {
                if (!StillRegistered(p.Trigger, p.TriggerSerial) || !StillRegistered(p.Other, p.OtherSerial))
                {
                    continue;
                }

                if (ev.Kind == TriggerKind.Begin && ev.Index >= 0 && ev.Index < pairs.Count)
                {
                    var stored = pairs[ev.Index];
                    stored.Begun = true;
                    pairs[ev.Index] = stored;
                }
            }

            SendTrigger(ev.Kind, p.TriggerObject, p.TriggerBodyObject, p.Other);
            SendTrigger(ev.Kind, p.OtherObject, p.OtherBodyObject, p.Trigger);
        }

        for (var e = 0; e < contactEvents.Count; e++)
        {
            var ev = contactEvents[e];
            if (!StillRegistered(ev.C1, ev.Serial1) || !StillRegistered(ev.C2, ev.Serial2))
            {
                continue;
            }

            // Body 1's side: normals from body 2 towards body 1, body 2's velocity relative to body 1.
            var col = RentCollision(ev.C2, ev.C1, ev.Body2, ev.RelativeVelocity21);
            for (var k = 0; k < ev.Count; k++)
            {
                var rc = contactPoints[ev.Start + k];
                col.Contacts.Add(new ContactPoint(rc.Point, -rc.NormalTo2, rc.Separation));
            }

            SendCollision(col, ev.Object1, ev.BodyObject1);

            if (!StillRegistered(ev.C1, ev.Serial1) || !StillRegistered(ev.C2, ev.Serial2))
            {
                continue;
            }

            col = RentCollision(ev.C1, ev.C2, ev.Body1, -ev.RelativeVelocity21);
            for (var k = 0; k < ev.Count; k++)
            {
                var rc = contactPoints[ev.Start + k];
                col.Contacts.Add(new ContactPoint(rc.Point, rc.NormalTo2, rc.Separation));
            }

            SendCollision(col, ev.Object2, ev.BodyObject2);
        }
    }

    private bool StillRegistered(Collider c, long serial) => c.world == this && c.serial == serial;

    private Collision RentCollision(Collider other, Collider self, RigidBody? otherBody, Vector3 relativeVelocity)
    {
        if (collisionsRented == collisionPool.Count)
        {
            collisionPool.Add(new Collision());
        }

        var col = collisionPool[collisionsRented++];
        col.Collider = other;
        col.ThisCollider = self;
        col.RigidBody = otherBody;
        col.RelativeVelocity = relativeVelocity;
        col.Contacts.Clear();
        return col;
    }

    private void SendTrigger(TriggerKind kind, SceneObject obj, SceneObject? bodyObj, Collider other)
    {
        DeliverTrigger(kind, obj, other);
        if (bodyObj is not null && bodyObj != obj)
        {
            DeliverTrigger(kind, bodyObj, other);
        }
    }

    private void DeliverTrigger(TriggerKind kind, SceneObject obj, Collider other)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy)
        {
            return;
        }

        dispatchBuffer.Clear();
        dispatchBuffer.AddRange(obj.ComponentList);
        for (var i = 0; i < dispatchBuffer.Count; i++)
        {
            var c = dispatchBuffer[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                switch (kind)
                {
                    case TriggerKind.Begin:
                        c.OnTriggerBegin(other);
                        break;
                    case TriggerKind.Stay:
                        c.OnTriggerStay(other);
                        break;
                    default:
                        c.OnTriggerEnd(other);
                        break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{c}.OnTrigger{kind}");
            }
        }

        dispatchBuffer.Clear();
    }

    private void SendCollision(Collision col, SceneObject obj, SceneObject? bodyObj)
    {
        DeliverCollision(col, obj);
        if (bodyObj is not null && bodyObj != obj)
        {
            DeliverCollision(col, bodyObj);
        }
    }

    private void DeliverCollision(Collision col, SceneObject obj)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy)
        {
            return;
        }

        dispatchBuffer.Clear();
        dispatchBuffer.AddRange(obj.ComponentList);
        for (var i = 0; i < dispatchBuffer.Count; i++)
        {
            var c = dispatchBuffer[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                c.OnCollisionBegin(col);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{c}.OnCollisionBegin");
            }
        }

        dispatchBuffer.Clear();
    }

    // ---------------------------------------------------------------- queries

    private bool RayFilter(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape s
        && byShape.TryGetValue(s.ShapeId, out var c)
        && (rayMask & (1 << c.Object.Layer)) != 0
        && (rayTriggers || !c.IsTrigger);

    internal bool RaycastCollider(Collider c, Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (disposed || !TryNormalize(direction, out var d) || !(maxDistance >= 0))
        {
            return false;
        }

        Sync();
        if (c.shape is null || c.jbody is null)
        {
            return false;
        }

        var q = ToN(c.jbody.Orientation);
        var p = ToN(c.jbody.Position);
        var inv = Quaternion.Conjugate(q);
        var lo = ToJ(Vector3.Transform(origin - p, inv));
        var ld = ToJ(Vector3.Transform(d, inv));
        if (!c.shape.LocalRayCast(in lo, in ld, out var ln, out var lambda) || lambda > maxDistance)
        {
            return false;
        }

        hit = new RaycastHit
        {
            Point = origin + (d * lambda),
            Normal = Vector3.Transform(ToN(ln), q),
            Distance = lambda,
            Collider = c,
            RigidBody = c.owner,
        };
        return true;
    }

    private static bool TryNormalize(Vector3 v, out Vector3 unit)
    {
        var len = v.Length();
        if (!(len > 0) || !float.IsFinite(len))
        {
            unit = default;
            return false;
        }

        unit = v / len;
        return true;
    }

    // ---------------------------------------------------------------- conversions

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Vector3 ToN(in JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Quaternion ToN(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    internal static Vector3 ToNumerics(in JVector v) => ToN(v);

    internal static JVector ToJitter(Vector3 v) => ToJ(v);

    /// <summary>Zeroes the locked components: <paramref name="shift"/> 0 reads the position locks, 3 the rotation locks.</summary>
    internal static Vector3 Lock(Vector3 v, BodyLocks locks, int shift)
    {
        var l = (int)locks >> shift;
        if ((l & 1) != 0)
        {
            v.X = 0;
        }

        if ((l & 2) != 0)
        {
            v.Y = 0;
        }

        if ((l & 4) != 0)
        {
            v.Z = 0;
        }

        return v;
    }

    internal static MotionAxes AllowedMotion(BodyLocks locks) => (MotionAxes)(63 & ~(int)locks);

    // ---------------------------------------------------------------- records

    private sealed class PairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b
                || !owner.byShape.TryGetValue(a.ShapeId, out var ca) || !owner.byShape.TryGetValue(b.ShapeId, out var cb))
            {
                return true;
            }

            // Triggers never make contacts; their overlaps are found after the step.
            return !ca.IsTrigger && !cb.IsTrigger && owner.Settings.Collide(ca.cachedLayer, cb.cachedLayer);
        }
    }

    private enum TriggerKind
    {
        Begin,
        Stay,
        End,
    }

    private struct TriggerPair
    {
        public readonly Collider Trigger;
        public readonly Collider Other;
        public readonly long TriggerSerial;
        public readonly long OtherSerial;
        public readonly SceneObject TriggerObject;
        public readonly SceneObject? TriggerBodyObject;
        public readonly SceneObject OtherObject;
        public readonly SceneObject? OtherBodyObject;
        public bool Begun;

        public TriggerPair(Collider trigger, Collider other)
        {
            Trigger = trigger;
            Other = other;
            TriggerSerial = trigger.serial;
            OtherSerial = other.serial;
            TriggerObject = trigger.Object;
            TriggerBodyObject = trigger.owner?.Object;
            OtherObject = other.Object;
            OtherBodyObject = other.owner?.Object;
            Begun = false;
        }
    }

    private readonly record struct TriggerEvent(TriggerKind Kind, TriggerPair Pair, int Index);

    private readonly record struct PendingContact(Arbiter Arbiter, ulong Key1, ulong Key2, Collider C1, Collider C2, Vector3 RelativeVelocity21);

    private readonly record struct RawContact(Vector3 Point, Vector3 NormalTo2, float Separation);

    private readonly struct ContactEvent
    {
        public readonly Collider C1;
        public readonly Collider C2;
        public readonly long Serial1;
        public readonly long Serial2;
        public readonly long KeyLow;
        public readonly long KeyHigh;
        public readonly RigidBody? Body1;
        public readonly RigidBody? Body2;
        public readonly SceneObject Object1;
        public readonly SceneObject? BodyObject1;
        public readonly SceneObject Object2;
        public readonly SceneObject? BodyObject2;
        public readonly Vector3 RelativeVelocity21;
        public readonly int Start;
        public readonly int Count;

        public ContactEvent(in PendingContact pc, int start, int count)
        {
            C1 = pc.C1;
            C2 = pc.C2;
            Serial1 = C1.serial;
            Serial2 = C2.serial;
            KeyLow = Math.Min(Serial1, Serial2);
            KeyHigh = Math.Max(Serial1, Serial2);
            Body1 = C1.owner;
            Body2 = C2.owner;
            Object1 = C1.Object;
            BodyObject1 = Body1?.Object;
            Object2 = C2.Object;
            BodyObject2 = Body2?.Object;
            RelativeVelocity21 = pc.RelativeVelocity21;
            Start = start;
            Count = count;
        }
    }
}
