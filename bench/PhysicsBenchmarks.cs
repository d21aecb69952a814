using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Jitter2;
using Tovenrik.Runtime.Physics;
using Tovenrik.Runtime;
using JBody = Jitter2.Dynamics.RigidBody;

namespace KitchenFling.Bench;

/// <summary>
/// One physics step of a pile of 40 dynamic bodies (boxes, spheres, capsules, hulls) in a walled tray, with four
/// triggers the pile rests in, through our layer (step, trigger overlaps, message dispatch to components) against
/// the bare solver stepping the same solid bodies; and one ray cast through our layer against the solver's own.
/// Sleeping is off on both sides so every body is simulated in every step. The ray casts run against a wall of
/// 400 static boxes and spheres built the same way on both sides.
/// Run: <c>cd bench &amp;&amp; dotnet run -c Release -- --filter '*PhysicsBenchmarks*'</c>.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class PhysicsBenchmarks
{
    private const float Dt = 1f / 60f;
    private const int BodyCount = 40;

    private Scene _scene = null!;
    private PhysicsWorld _ours = null!;
    private World _bare = null!;
    private Scene _rayScene = null!;
    private PhysicsWorld _rayWorld = null!;
    private World _bareRayWorld = null!;
    private Vector3 _rayOrigin;
    private Vector3 _rayDirection;

    private enum Kind
    {
        Box,
        Sphere,
        Capsule,
        Hull,
    }

    [GlobalSetup]
    public void Setup()
    {
        _scene = new Scene();
        _scene.Time.FixedDeltaTime = Dt;
        _ours = PhysicsWorld.Of(_scene);
        _ours.Settings.AllowSleeping = false;

        _bare = new World { SolveMode = SolveMode.Deterministic, AllowDeactivation = false };

        // The tray: a floor and four walls, static on both sides.
        AddStatic(new Vector3(0, -0.5f, 0), new Vector3(12, 1, 12));
        AddStatic(new Vector3(-3.5f, 2, 0), new Vector3(1, 4, 12));
        AddStatic(new Vector3(3.5f, 2, 0), new Vector3(1, 4, 12));
        AddStatic(new Vector3(0, 2, -2.5f), new Vector3(12, 4, 1));
        AddStatic(new Vector3(0, 2, 2.5f), new Vector3(12, 4, 1));

        for (var i = 0; i < BodyCount; i++)
        {
            var kind = (Kind)(i % 4);
            var pos = new Vector3(-2.2f + ((i % 5) * 1.1f), 0.6f + ((i / 10) * 1.2f), -1.2f + (((i / 5) % 2) * 1.4f) + ((i % 3) * 0.1f));
            AddDynamic(kind, pos, i);
        }

        // Four triggers in the lower layer of the pile: each step reports stays to the bodies inside.
        for (var i = 0; i < 4; i++)
        {
            var o = _scene.CreateObject($"zone{i}");
            o.Transform.Position = new Vector3(-2f + (i * 1.4f), 0.8f, 0);
            var box = o.AddComponent<BoxCollider>();
            box.Size = new Vector3(1.2f, 1.2f, 3f);
            box.IsTrigger = true;
            o.AddComponent<MessageCounter>();
        }

        // Let both piles settle and collide into a steady state before measuring.
        for (var i = 0; i < 240; i++)
        {
            _ours.Step(_scene, Dt);
            _bare.Step(Dt, false);
        }

        // The ray scenes: the same 400 static boxes and spheres in a wall in the x-y plane on both sides,
        // cast at from a camera's place in front of it.
        _rayScene = new Scene();
        _rayWorld = PhysicsWorld.Of(_rayScene);
        _bareRayWorld = new World();
        for (var x = 0; x < 20; x++)
        {
            for (var y = 0; y < 20; y++)
            {
                var p = new Vector3((x - 10) * 1.5f, (y - 10) * 1.5f, ((x * 7) + (y * 3)) % 5);
                var o = _rayScene.CreateObject("piece");
                o.Transform.Position = p;
                var b = _bareRayWorld.CreateRigidBody();
                b.Position = new JVector(p.X, p.Y, p.Z);
                if (((x + y) & 1) == 0)
                {
                    o.AddComponent<BoxCollider>();
                    b.AddShape(new BoxShape(1f));
                }
                else
                {
                    o.AddComponent<SphereCollider>();
                    b.AddShape(new SphereShape(0.5f));
                }

                b.MotionType = MotionType.Static;
            }
        }

        _rayOrigin = new Vector3(0.2f, 0.3f, -20f);
        _rayDirection = Vector3.Normalize(new Vector3(2.8f, 1.2f, 22f));
        if (MathF.Abs(OurRaycast() - BareRaycast()) > 1e-3f || !(OurRaycast() > 0f))
        {
            throw new InvalidOperationException($"The two ray casts disagree: {OurRaycast()} and {BareRaycast()}.");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _ours.Dispose();
        _bare.Dispose();
        _rayWorld.Dispose();
        _bareRayWorld.Dispose();
    }

    [Benchmark(Baseline = true, Description = "bare Jitter2 World.Step")]
    [BenchmarkCategory("Step")]
    public void BareStep() => _bare.Step(Dt, false);

    [Benchmark(Description = "our step + triggers + messages")]
    [BenchmarkCategory("Step")]
    public void OurStep() => _ours.Step(_scene, Dt);

    [Benchmark(Baseline = true, Description = "bare Jitter2 ray cast")]
    [BenchmarkCategory("Ray")]
    public float BareRaycast()
    {
        _bareRayWorld.DynamicTree.RayCast(new JVector(_rayOrigin.X, _rayOrigin.Y, _rayOrigin.Z), new JVector(_rayDirection.X, _rayDirection.Y, _rayDirection.Z), null, null, out _, out _, out var lambda);
        return lambda;
    }

    [Benchmark(Description = "our ray cast (mask, triggers ignored)")]
    [BenchmarkCategory("Ray")]
    public float OurRaycast()
    {
        _rayWorld.Raycast(_rayOrigin, _rayDirection, out var hit, float.PositiveInfinity, Layers.All, TriggerHandling.Ignore);
        return hit.Distance;
    }

    private void AddStatic(Vector3 position, Vector3 size)
    {
        var o = _scene.CreateObject("wall");
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = size;

        var b = _bare.CreateRigidBody();
        b.Position = new JVector(position.X, position.Y, position.Z);
        b.AddShape(new BoxShape(size.X, size.Y, size.Z));
        b.MotionType = MotionType.Static;
    }

    private void AddDynamic(Kind kind, Vector3 position, int index)
    {
        var o = _scene.CreateObject($"body{index}");
        o.Transform.Position = position;
        RigidBodyShape shape;
        switch (kind)
        {
            case Kind.Box:
                o.AddComponent<BoxCollider>().Size = new Vector3(0.8f);
                shape = new BoxShape(0.8f);
                break;
            case Kind.Sphere:
                o.AddComponent<SphereCollider>().Radius = 0.4f;
                shape = new SphereShape(0.4f);
                break;
            case Kind.Capsule:
                var c = o.AddComponent<CapsuleCollider>();
                c.Radius = 0.3f;
                c.Height = 1f;
                shape = new CapsuleShape(0.3f, 0.4f);
                break;
            default:
                var points = new Vector3[8];
                var jpoints = new JVector[8];
                for (var i = 0; i < 8; i++)
                {
                    var p = new Vector3((i & 1) == 0 ? -0.4f : 0.4f, (i & 2) == 0 ? -0.35f : 0.35f, (i & 4) == 0 ? -0.4f : 0.3f);
                    points[i] = p;
                    jpoints[i] = new JVector(p.X, p.Y, p.Z);
                }

                o.AddComponent<ConvexHullCollider>().Points = points;
                shape = new PointCloudShape(jpoints) { Shift = JVector.Zero };
                break;
        }

        o.AddComponent<Tovenrik.Runtime.Physics.RigidBody>().Mass = 1f;
        o.AddComponent<MessageCounter>();

        JBody b = _bare.CreateRigidBody();
        b.Position = new JVector(position.X, position.Y, position.Z);
        b.AddShape(shape);
        b.SetMassInertia(1f);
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
