using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Jitter2;
using Tovenrik.Runtime.Physics;
using Tovenrik.Runtime;

namespace KitchenFling.Bench;

/// <summary>
/// One physics step of a pile of 40 dynamic bodies (boxes, spheres, capsules, hulls) in a walled tray, with four
/// triggers the pile rests in, through our layer (step, trigger overlaps, message dispatch to components) against
/// the bare solver stepping the same solid bodies (<see cref="PhysicsPile"/>: the same pile to the bit, checked in the
/// setup); and one ray cast through our layer against the solver's own. The ray casts run against a wall of 400
/// static boxes and spheres built the same way on both sides.
/// Run: <c>cd bench &amp;&amp; dotnet run -c Release -- --filter '*PhysicsBenchmarks*'</c>.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class PhysicsBenchmarks
{
    private PhysicsPile _pile = null!;
    private Scene _rayScene = null!;
    private PhysicsWorld _rayWorld = null!;
    private World _bareRayWorld = null!;
    private Vector3 _rayOrigin;
    private Vector3 _rayDirection;

    [GlobalSetup]
    public void Setup()
    {
        _pile = new PhysicsPile(40);
        Console.WriteLine($"// a pile of {_pile.BodyCount} bodies and {_pile.ZoneCount} triggers, the same on both sides");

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

    /// <summary>Checks that our steps went on sending the triggers' messages (a stay for every body in a zone, every step).</summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        _pile.CheckAfterRun();
        _pile.Dispose();
        _rayWorld.Dispose();
        _bareRayWorld.Dispose();
    }

    [Benchmark(Baseline = true, Description = "bare Jitter2 World.Step")]
    [BenchmarkCategory("Step")]
    public void BareStep() => _pile.StepBare();

    [Benchmark(Description = "our step + triggers + messages")]
    [BenchmarkCategory("Step")]
    public void OurStep() => _pile.StepOurs();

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
}
