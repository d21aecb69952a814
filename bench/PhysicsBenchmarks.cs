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

    private Scene scene = null!;
    private PhysicsWorld ours = null!;
    private World bare = null!;
    private Scene rayScene = null!;
    private PhysicsWorld rayWorld = null!;
    private World bareRayWorld = null!;
    private Vector3 rayOrigin;
    private Vector3 rayDirection;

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
        scene = new Scene();
        scene.Time.FixedDeltaTime = Dt;
        ours = PhysicsWorld.Of(scene);
        ours.Settings.AllowSleeping = false;

        bare = new World { SolveMode = SolveMode.Deterministic, AllowDeactivation = false };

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
            var o = scene.CreateObject($"zone{i}");
            o.Transform.Position = new Vector3(-2f + (i * 1.4f), 0.8f, 0);
            var box = o.AddComponent<BoxCollider>();
            box.Size = new Vector3(1.2f, 1.2f, 3f);
            box.IsTrigger = true;
            o.AddComponent<MessageCounter>();
        }

        // Let both piles settle and collide into a steady state before measuring.
        for (var i = 0; i < 240; i++)
        {
            ours.Step(scene, Dt);
            bare.Step(Dt, false);
        }

        // The ray scenes: the same 400 static boxes and spheres in a wall in the x-y plane on both sides,
        // cast at from a camera's place in front of it.
        rayScene = new Scene();
        rayWorld = PhysicsWorld.Of(rayScene);
        bareRayWorld = new World();
        for (var x = 0; x < 20; x++)
        {
            for (var y = 0; y < 20; y++)
            {
                var p = new Vector3((x - 10) * 1.5f, (y - 10) * 1.5f, ((x * 7) + (y * 3)) % 5);
                var o = rayScene.CreateObject("piece");
                o.Transform.Position = p;
                var b = bareRayWorld.CreateRigidBody();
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

        rayOrigin = new Vector3(0.2f, 0.3f, -20f);
        rayDirection = Vector3.Normalize(new Vector3(2.8f, 1.2f, 22f));
        if (MathF.Abs(OurRaycast() - BareRaycast()) > 1e-3f || !(OurRaycast() > 0f))
        {
            throw new InvalidOperationException($"The two ray casts disagree: {OurRaycast()} and {BareRaycast()}.");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ours.Dispose();
        bare.Dispose();
        rayWorld.Dispose();
        bareRayWorld.Dispose();
    }

    [Benchmark(Baseline = true, Description = "bare Jitter2 World.Step")]
    [BenchmarkCategory("Step")]
    public void BareStep() => bare.Step(Dt, false);

    [Benchmark(Description = "our step + triggers + messages")]
    [BenchmarkCategory("Step")]
    public void OurStep() => ours.Step(scene, Dt);

    [Benchmark(Baseline = true, Description = "bare Jitter2 ray cast")]
    [BenchmarkCategory("Ray")]
    public float BareRaycast()
    {
        bareRayWorld.DynamicTree.RayCast(new JVector(rayOrigin.X, rayOrigin.Y, rayOrigin.Z), new JVector(rayDirection.X, rayDirection.Y, rayDirection.Z), null, null, out _, out _, out var lambda);
        return lambda;
    }

    [Benchmark(Description = "our ray cast (mask, triggers ignored)")]
    [BenchmarkCategory("Ray")]
    public float OurRaycast()
    {
        rayWorld.Raycast(rayOrigin, rayDirection, out var hit, float.PositiveInfinity, Layers.All, TriggerHandling.Ignore);
        return hit.Distance;
    }

    private void AddStatic(Vector3 position, Vector3 size)
    {
        var o = scene.CreateObject("wall");
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = size;

        var b = bare.CreateRigidBody();
        b.Position = new JVector(position.X, position.Y, position.Z);
        b.AddShape(new BoxShape(size.X, size.Y, size.Z));
        b.MotionType = MotionType.Static;
    }

    private void AddDynamic(Kind kind, Vector3 position, int index)
    {
        var o = scene.CreateObject($"body{index}");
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

        JBody b = bare.CreateRigidBody();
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
