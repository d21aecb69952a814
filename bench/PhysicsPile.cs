using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Jitter2;
using Tovenrik.Runtime.Physics;
using Tovenrik.Runtime;
using JBody = Jitter2.Dynamics.RigidBody;

namespace KitchenFling.Bench;

/// <summary>
/// A pile of dynamic bodies (boxes, spheres, capsules, hulls in turn) in a walled tray, with box triggers the lower
/// layer rests in, built twice: through our physics layer (every body and trigger with a component that hears every
/// message, as game components do) and in a bare solver world with the same solid bodies. Sleeping is off on both
/// sides, so every body is simulated in every step.
/// </summary>
/// <remarks>
/// The bare world is made with the solver calls our layer makes, in the same order (bodies when their components join,
/// the tray's shapes and bodies at the first step, then the bodies' shapes, with the same mass, friction and damping),
/// so both simulate the same pile to the bit: <see cref="CheckSame"/> fails when they do not. Ten bodies make a layer of
/// 5 x 2; up to 40 bodies stack in layers, beyond that the tray grows (4 layers of 10 s² bodies, 4 s² triggers).
/// </remarks>
public sealed class PhysicsPile : IDisposable
{
    /// <summary>Seconds per step.</summary>
    public const float Dt = 1f / 60f;

    /// <summary>Steps taken before measuring: the pile falls, settles and rests.</summary>
    public const int SettleSteps = 600;

    private readonly List<JBody> _bareBodies = new();
    private readonly List<Tovenrik.Runtime.Physics.RigidBody> _ourBodies = new();
    private readonly List<MessageCounter> _zones = new();
    private readonly List<MessageCounter> _counters = new();
    private readonly List<(Vector3 Position, Vector3 Size)> _walls = new();
    private readonly List<Kind> _kinds = new();
    private long _stepsAtStart;
    private long _messagesAtStart;

    /// <summary>Builds a pile of <paramref name="bodies"/> bodies (10, 40, or 40 times a square), settles it and checks both sides agree.</summary>
    public PhysicsPile(int bodies)
    {
        var scale = bodies <= 40 ? 1 : (int)MathF.Round(MathF.Sqrt(bodies / 40f));
        if (bodies < 1 || (bodies > 40 && 40 * scale * scale != bodies) || (bodies < 40 && bodies > 10))
        {
            throw new ArgumentOutOfRangeException(nameof(bodies), bodies, "A pile has 1 to 10, 40, or 40 times a square number of bodies.");
        }

        BodyCount = bodies;
        Scene = new Scene();
        Scene.Time.FixedDeltaTime = Dt;
        Ours = PhysicsWorld.Of(Scene);
        Ours.Settings.AllowSleeping = false;
        Bare = new World { SolveMode = SolveMode.Deterministic, AllowDeactivation = false };

        // The tray: a floor and four walls.
        var columns = 5 * scale;
        var rows = 2 * scale;
        var halfX = (1.1f * columns / 2f) + 0.75f;
        var halfZ = (1.4f * rows / 2f) + 1.1f;
        var width = (2f * halfX) + 5f;
        var depth = (2f * halfZ) + 7f;
        AddStatic(new Vector3(0, -0.5f, 0), new Vector3(width, 1, depth));
        AddStatic(new Vector3(-halfX, 2, 0), new Vector3(1, 4, depth));
        AddStatic(new Vector3(halfX, 2, 0), new Vector3(1, 4, depth));
        AddStatic(new Vector3(0, 2, -halfZ), new Vector3(width, 4, 1));
        AddStatic(new Vector3(0, 2, halfZ), new Vector3(width, 4, 1));

        var perLayer = columns * rows;
        var x0 = -1.1f * (columns - 1) / 2f;
        var z0 = (-1.4f * scale) + 0.2f;
        for (var i = 0; i < bodies; i++)
        {
            var column = i % columns;
            var row = i / columns % rows;
            var layer = i / perLayer;
            var pos = new Vector3(x0 + (column * 1.1f), 0.6f + (layer * 1.2f), z0 + (row * 1.4f) + ((i % 3) * 0.1f));
            AddDynamic((Kind)(i % 4), pos, i);
        }

        // Triggers in the lower layer of the pile: each step reports stays to the bodies inside.
        for (var j = 0; j < scale; j++)
        {
            for (var i = 0; i < 4 * scale; i++)
            {
                var o = Scene.CreateObject($"zone{j}.{i}");
                o.Transform.Position = new Vector3(-2f + ((i - (2 * (scale - 1))) * 1.4f), 0.8f, (j - ((scale - 1) / 2f)) * 3f);
                var box = o.AddComponent<BoxCollider>();
                box.Size = new Vector3(1.2f, 1.2f, 3f);
                box.IsTrigger = true;
                _zones.Add(o.AddComponent<MessageCounter>());
            }
        }

        BuildBareTrayAndShapes();
        for (var i = 0; i < SettleSteps; i++)
        {
            Ours.Step(Scene, Dt);
            Bare.Step(Dt, false);
        }

        CheckSame();
        _stepsAtStart = Ours.StepCount;
        _messagesAtStart = Messages();
    }

    private enum Kind
    {
        Box,
        Sphere,
        Capsule,
        Hull,
    }

    public int BodyCount { get; }

    public Scene Scene { get; }

    public PhysicsWorld Ours { get; }

    public World Bare { get; }

    /// <summary>Trigger zones in the pile.</summary>
    public int ZoneCount => _zones.Count;

    /// <summary>One step through our layer: step, trigger overlaps, messages.</summary>
    public void StepOurs() => Ours.Step(Scene, Dt);

    /// <summary>One step of the bare solver.</summary>
    public void StepBare() => Bare.Step(Dt, false);

    /// <summary>Checks that both sides hold the same pile: every body within a millimetre of its twin, as many contacts, every zone reporting.</summary>
    public void CheckSame()
    {
        var apart = 0f;
        for (var i = 0; i < BodyCount; i++)
        {
            var p = _bareBodies[i].Position;
            apart = MathF.Max(apart, Vector3.Distance(_ourBodies[i].Transform.Position, new Vector3(p.X, p.Y, p.Z)));
        }

        var ourContacts = Ours.ActiveContactCount;
        var bareContacts = Bare.RawData.ActiveContacts.Length;
        if (apart > 1e-3f || ourContacts != bareContacts || _zones.Any(z => z.Count == 0))
        {
            throw new InvalidOperationException(
                $"The two piles of {BodyCount} differ: bodies up to {apart * 1000:0.000} mm apart, {ourContacts} and {bareContacts} contacts; zone messages {string.Join(", ", _zones.Select(z => z.Count))}.");
        }
    }

    /// <summary>
    /// Checks what a measured run did (each side is measured in a process of its own): steps through our layer went on
    /// reporting the bodies in the zones every step, and both piles still rest in the tray.
    /// </summary>
    public void CheckAfterRun()
    {
        var ourSteps = Ours.StepCount - _stepsAtStart;
        var messages = Messages() - _messagesAtStart;
        if (ourSteps > 0 && messages < ourSteps * 2 * ZoneCount)
        {
            throw new InvalidOperationException($"{messages} trigger messages in {ourSteps} steps of the pile of {BodyCount}: the zones lost the pile.");
        }

        var ourLow = _ourBodies.Min(b => b.Transform.Position.Y);
        var bareLow = _bareBodies.Min(b => b.Position.Y);
        if (ourLow < 0f || bareLow < 0f)
        {
            throw new InvalidOperationException($"A body of the pile of {BodyCount} fell through the tray (lowest at {ourLow:0.00} and {bareLow:0.00}).");
        }
    }

    public void Dispose()
    {
        Ours.Dispose();
        Bare.Dispose();
    }

    private long Messages() => _counters.Sum(c => c.Count) + _zones.Sum(c => c.Count);

    private void AddStatic(Vector3 position, Vector3 size)
    {
        var o = Scene.CreateObject("wall");
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = size;
        _walls.Add((position, size));
    }

    private void AddDynamic(Kind kind, Vector3 position, int index)
    {
        var o = Scene.CreateObject($"body{index}");
        o.Transform.Position = position;
        switch (kind)
        {
            case Kind.Box:
                o.AddComponent<BoxCollider>().Size = new Vector3(0.8f);
                break;
            case Kind.Sphere:
                o.AddComponent<SphereCollider>().Radius = 0.4f;
                break;
            case Kind.Capsule:
                var c = o.AddComponent<CapsuleCollider>();
                c.Radius = 0.3f;
                c.Height = 1f;
                break;
            default:
                o.AddComponent<ConvexHullCollider>().Points = HullPoints();
                break;
        }

        var body = o.AddComponent<Tovenrik.Runtime.Physics.RigidBody>();
        body.Mass = 1f;
        _ourBodies.Add(body);
        _counters.Add(o.AddComponent<MessageCounter>());
        _kinds.Add(kind);

        // Our layer makes the solver body when the body component joins; its shape comes with the first step.
        var b = Bare.CreateRigidBody();
        b.Position = new JVector(position.X, position.Y, position.Z);
        _bareBodies.Add(b);
    }

    /// <summary>The tray's shapes and bodies, then the bodies' shapes, mass, friction and damping, as our first step makes them.</summary>
    private void BuildBareTrayAndShapes()
    {
        foreach (var (position, size) in _walls)
        {
            var shape = new BoxShape(size.X, size.Y, size.Z);
            var wall = Bare.CreateRigidBody();
            wall.Position = new JVector(position.X, position.Y, position.Z);
            wall.AddShape(shape, MassInertiaUpdateMode.Preserve);
            wall.MotionType = MotionType.Static;
        }

        for (var i = 0; i < BodyCount; i++)
        {
            RigidBodyShape shape = _kinds[i] switch
            {
                Kind.Box => new BoxShape(0.8f),
                Kind.Sphere => new SphereShape(0.4f),
                // A capsule's length without its caps, worked out as our capsule collider does.
                Kind.Capsule => new CapsuleShape(0.3f, 1f - (2f * 0.3f)),
                _ => new PointCloudShape(HullPoints().Select(p => new JVector(p.X, p.Y, p.Z)).ToArray()) { Shift = JVector.Zero },
            };
            _bareBodies[i].AddShape(shape, MassInertiaUpdateMode.Preserve);
        }

        for (var i = 0; i < BodyCount; i++)
        {
            var b = _bareBodies[i];
            var ours = _ourBodies[i];
            b.Shapes[0].CalculateMassInertia(out var inertia, out _, out var mass);
            b.SetMassInertia(JSymmetricMatrix.Multiply(JSymmetricMatrix.Add(JSymmetricMatrix.Zero, inertia), ours.Mass / mass), ours.Mass, false);
            b.Friction = SurfaceMaterial.Default.Friction;
            b.Restitution = SurfaceMaterial.Default.Bounciness;

            // Our damping is a loss per second; the solver's is per step.
            b.Damping = (Math.Clamp(1f - MathF.Exp(-ours.LinearDamping * Dt), 0f, 1f), Math.Clamp(1f - MathF.Exp(-ours.AngularDamping * Dt), 0f, 1f));
        }
    }

    private static Vector3[] HullPoints()
    {
        var points = new Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            points[i] = new Vector3((i & 1) == 0 ? -0.4f : 0.4f, (i & 2) == 0 ? -0.35f : 0.35f, (i & 4) == 0 ? -0.4f : 0.3f);
        }

        return points;
    }

    /// <summary>A component that hears every physics message, as game components do.</summary>
    private sealed class MessageCounter : Component
    {
        public long Count { get; private set; }

        protected internal override void OnTriggerBegin(Collider other) => Count++;

        protected internal override void OnTriggerStay(Collider other) => Count++;

        protected internal override void OnTriggerEnd(Collider other) => Count++;

        protected internal override void OnCollisionBegin(Collision collision) => Count++;
    }
}
