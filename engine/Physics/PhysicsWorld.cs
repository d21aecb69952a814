using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Jitter2;

namespace Tovenrik.Runtime.Physics;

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
/// <item>The world is stepped; dynamic poses are written back to their objects' transforms, parents first, and
/// kinematic bodies under objects that moved follow them.</item>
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
public sealed partial class PhysicsWorld : IPhysicsModule, IDisposable
{
    internal const float MinShapeSize = 1e-3f;

    /// <summary>A contact counts as touching when its surfaces are closer than this (world units) or the solver pushed on it.</summary>
    private const float TouchSlop = 0.005f;

    /// <summary>How far inside a trigger's box or sphere a point must be to count as inside without the general test (world units).</summary>
    private const float InsideMargin = 1e-4f;

    private World? _solver;
    private readonly List<RigidBody> _bodies = new();
    private readonly List<RigidBody> _writeOrder = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _triggers = new();
    private readonly List<Collider> _statics = new();
    private readonly Dictionary<ulong, Collider> _byShape = new();
    private readonly List<PendingContact> _pendingContacts = new();
    private readonly List<ContactEvent> _contactEvents = new();
    private readonly List<RawContact> _contactPoints = new();

    // Contacts that touched but ended within the same step (a predicted contact of a fast body that the solver
    // stopped short): kept until the step's messages are sent, with their points.
    private readonly List<PendingContact> _endedTouches = new();
    private readonly List<(int Start, int Count)> _endedRanges = new();
    private readonly List<RawContact> _endedPoints = new();
    private readonly List<Collision> _collisionPool = new();
    private readonly List<TriggerEvent> _triggerEvents = new();
    private readonly List<Component> _dispatchBuffer = new();
    private readonly Action<Arbiter> _onBegin;
    private readonly Action<Arbiter> _onEnd;
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    private PairFilter? _pairFilter;
    private List<TriggerPair> _pairs = new();
    private List<TriggerPair> _previousPairs = new();
    private long _nextSerial;
    private bool _structureDirty;
    private bool _ownersDirty;
    private bool _writeOrderDirty;
    private int _matrixVersion;
    private int _rayMask;
    private bool _rayTriggers;
    private int _collisionsRented;
    private bool _disposed;

    private PhysicsWorld(Scene scene)
    {
        Scene = scene;
        _onBegin = OnBeginCollide;
        _onEnd = OnEndCollide;
        _rayFilter = RayFilter;
        _matrixVersion = Settings.MatrixVersion;
    }

    /// <summary>The solver's world, made when the first body or collider joins (a scene without physics never pays for one).</summary>
    private World Solver => _solver ??= CreateSolver();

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
    public IReadOnlyList<RigidBody> Bodies => _bodies;

    /// <summary>Contacts the solver holds now (touching or about to), for measurements.</summary>
    internal int ActiveContactCount => _solver?.RawData.ActiveContacts.Length ?? 0;

    /// <summary>Colliders in the world (solid and triggers, with or without a body), in the order they joined.</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>The scene's physics world, installed with the scene's modules when the scene was made.</summary>
    public static PhysicsWorld Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.Module<PhysicsWorld>();
    }

    /// <summary>A world for <paramref name="scene"/>; the scene installs it when it is made.</summary>
    internal static PhysicsWorld Create(Scene scene) => new(scene);

    private World CreateSolver()
    {
        var made = new World
        {
            SolveMode = SolveMode.Deterministic,
        };
        made.DynamicTree.Filter = TrackedPair;
        _pairFilter = new PairFilter(this);
        return made;
    }

    /// <summary>Steps the world by <paramref name="fixedDeltaTime"/> seconds and sends the trigger and collision messages (see the class remarks).</summary>
    public void Step(Scene scene, float fixedDeltaTime)
    {
        if (_disposed || !(fixedDeltaTime > 0) || !float.IsFinite(fixedDeltaTime))
        {
            return;
        }

        StepCount++;
        if (_solver is null && _colliders.Count == 0)
        {
            // Nothing has ever joined: the step has nothing to move and no messages to send.
            return;
        }

        ScanLayers();
        Sync();
        Configure(fixedDeltaTime);
        PushTransforms();
        ApplyPending(fixedDeltaTime);
        Solver.Step(fixedDeltaTime, false);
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
        if (_disposed || !TryNormalize(direction, out var d) || !(maxDistance >= 0) || !float.IsFinite(origin.X + origin.Y + origin.Z))
        {
            return false;
        }

        Sync();
        if (_solver is null)
        {
            return false;
        }

        _rayMask = layerMask;
        _rayTriggers = triggers switch
        {
            TriggerHandling.Include => true,
            TriggerHandling.Ignore => false,
            _ => Settings.RaysHitTriggers,
        };

        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? Solver.DynamicTree.RayCast(ToJ(origin), ToJ(d), _rayFilter, null, out proxy, out normal, out lambda)
            : Solver.DynamicTree.RayCast(ToJ(origin), ToJ(d), MathF.BitIncrement(maxDistance), _rayFilter, null, out proxy, out normal, out lambda);
        if (!found || proxy is not RigidBodyShape s || ColliderOf(s) is not { } c)
        {
            return false;
        }

        hit = new RaycastHit
        {
            Point = origin + (d * lambda),
            Normal = ToN(normal),
            Distance = lambda,
            Collider = c,
            RigidBody = c.Owner,
        };
        return true;
    }

    /// <summary>
    /// Frees the solver's native memory now (the solver also frees it when the world is collected); the world does
    /// nothing afterwards.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var c in _colliders)
        {
            ForgetCollider(c);
            c.World = null;
        }

        foreach (var b in _bodies)
        {
            b.Jbody = null;
            b.World = null;
            b.ColliderList.Clear();
        }

        _colliders.Clear();
        _bodies.Clear();
        _statics.Clear();
        _triggers.Clear();
        _writeOrder.Clear();
        _byShape.Clear();
        _pendingContacts.Clear();
        _pairs.Clear();
        _previousPairs.Clear();
        _solver?.Dispose();
        if (ReferenceEquals(Scene.PhysicsModule, this))
        {
            Scene.PhysicsModule = null;
        }
    }

    // ---------------------------------------------------------------- queries

    private bool RayFilter(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape s
        && ColliderOf(s) is { } c
        && (_rayMask & (1 << c.Object.Layer)) != 0
        && (_rayTriggers || !c.IsTrigger);

    internal bool RaycastCollider(Collider c, Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (_disposed || !TryNormalize(direction, out var d) || !(maxDistance >= 0))
        {
            return false;
        }

        Sync();
        if (c.Shape is null || c.Jbody is null)
        {
            return false;
        }

        var q = ToN(c.Jbody.Orientation);
        var p = ToN(c.Jbody.Position);
        var inv = Quaternion.Conjugate(q);
        var lo = ToJ(Vector3.Transform(origin - p, inv));
        var ld = ToJ(Vector3.Transform(d, inv));
        if (!c.Shape.LocalRayCast(in lo, in ld, out var ln, out var lambda) || lambda > maxDistance)
        {
            return false;
        }

        hit = new RaycastHit
        {
            Point = origin + (d * lambda),
            Normal = Vector3.Transform(ToN(ln), q),
            Distance = lambda,
            Collider = c,
            RigidBody = c.Owner,
        };
        return true;
    }

    /// <summary>
    /// The collider whose shape in the solver <paramref name="shape"/> is, or null. Found through the solver body's
    /// tag (our body, or the collider that owns a static body), without a table look-up: the broad phase asks this
    /// for every pair of every step.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Collider? ColliderOf(RigidBodyShape shape)
    {
        switch (shape.RigidBody?.Tag)
        {
            case RigidBody rb:
                var list = rb.ColliderList;
                for (var i = 0; i < list.Count; i++)
                {
                    if (ReferenceEquals(list[i].Shape, shape))
                    {
                        return list[i];
                    }
                }

                return null;
            case Collider c:
                return ReferenceEquals(c.Shape, shape) ? c : null;
            default:
                return null;
        }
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

    /// <summary>
    /// Which pairs of shapes the broad phase tracks: the solver's own rule (not two shapes of one body) and no trigger
    /// pair. The answer depends only on the two shapes' types, so it stays the same for as long as both are in the
    /// solver, as the broad phase needs (it asks again when a pair is dropped).
    /// </summary>
    private static bool TrackedPair(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
        a is not TriggerShape && b is not TriggerShape && World.DefaultDynamicTreeFilter(a, b);

    /// <summary>Leaves out pairs on layers that do not collide; installed in the solver only while some layers do not.</summary>
    private sealed class PairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b || ColliderOf(a) is not { } ca || ColliderOf(b) is not { } cb)
            {
                return true;
            }

            // Triggers never make contacts; their overlaps are found after the step.
            return !ca.IsTrigger && !cb.IsTrigger && owner.Settings.Collide(ca.CachedLayer, cb.CachedLayer);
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

        /// <summary>
        /// A point of the other shape, in its body's frame, that was inside the trigger (when <see cref="HasWitness"/>),
        /// good while both shapes are the ones it was found in.
        /// </summary>
        public JVector Witness;
        public bool HasWitness;
        public int TriggerShapeVersion;
        public int OtherShapeVersion;

        public TriggerPair(Collider trigger, Collider other)
        {
            Trigger = trigger;
            Other = other;
            TriggerSerial = trigger.Serial;
            OtherSerial = other.Serial;
            TriggerObject = trigger.Object;
            TriggerBodyObject = trigger.Owner?.Object;
            OtherObject = other.Object;
            OtherBodyObject = other.Owner?.Object;
            Begun = false;
            Witness = default;
            HasWitness = false;
            TriggerShapeVersion = trigger.ShapeVersion;
            OtherShapeVersion = other.ShapeVersion;
        }
    }

    /// <summary>A trigger message to send: for the pair at <paramref name="Index"/> of this step's pairs, or of the last step's for an end.</summary>
    private readonly record struct TriggerEvent(TriggerKind Kind, int Index);

    private readonly record struct PendingContact(Arbiter Arbiter, ulong Key1, ulong Key2, Collider C1, Collider C2, Vector3 RelativeVelocity21)
    {
        /// <summary>The contact's points as it began, for a predicted contact that may end before it is collected.</summary>
        public BeginSnapshot Snapshot { get; init; }
    }

    /// <summary>Up to four contact points taken when a contact began, and the speed at which the pair closed in then.</summary>
    private struct BeginSnapshot
    {
        public RawContact P0;
        public RawContact P1;
        public RawContact P2;
        public RawContact P3;
        public int Count;

        /// <summary>Speed at which the gap was closing along the first normal (world units per second).</summary>
        public float Closing;
        public Vector3 Normal;

        public void Add(in RawContact c)
        {
            switch (Count)
            {
                case 0: P0 = c; break;
                case 1: P1 = c; break;
                case 2: P2 = c; break;
                case 3: P3 = c; break;
                default: return;
            }

            Count++;
        }

        public readonly RawContact this[int i] => i switch { 0 => P0, 1 => P1, 2 => P2, _ => P3 };
    }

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
            Serial1 = C1.Serial;
            Serial2 = C2.Serial;
            KeyLow = Math.Min(Serial1, Serial2);
            KeyHigh = Math.Max(Serial1, Serial2);
            Body1 = C1.Owner;
            Body2 = C2.Owner;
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
