using System.Numerics;
using System.Runtime.CompilerServices;

namespace KitchenFling.Engine.Tests.Physics;

/// <summary>Builds small physics scenes stepped by a fixed clock.</summary>
internal static class PhysicsFixture
{
    public const float Step = 0.02f;

    public static Scene NewScene(Vector3? gravity = null)
    {
        var scene = new Scene();
        scene.Time.FixedDeltaTime = Step;
        var world = PhysicsWorld.Of(scene);
        if (gravity is { } g)
        {
            world.Gravity = g;
        }

        return scene;
    }

    private static readonly ConditionalWeakTable<Scene, HeadlessHost> Hosts = new();

    /// <summary>Runs <paramref name="steps"/> frames of exactly one physics step each, through the main loop's headless host of the scene.</summary>
    public static void Run(Scene scene, int steps) =>
        Hosts.GetValue(scene, static s => new HeadlessHost(s, s.Time.FixedDeltaTime)).Step(steps);

    public static SceneObject Ground(Scene scene, float top = 0f, string name = "ground")
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = new Vector3(0, top - 0.5f, 0);
        o.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        return o;
    }

    public static RigidBody Ball(Scene scene, Vector3 position, float radius = 0.5f, float mass = 1f, string name = "ball")
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>().Radius = radius;
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = mass;
        return rb;
    }

    public static Collider BoxTrigger(Scene scene, Vector3 position, Vector3 size, string name = "trigger")
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return box;
    }
}

/// <summary>Writes down every physics message its object receives, in order.</summary>
internal sealed class Recorder : Component
{
    public List<string> Events { get; } = new();

    public List<(Collider Other, Collider This, List<ContactPoint> Contacts, Vector3 RelativeVelocity, RigidBody? Body)> Collisions { get; } = new();

    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));

    protected internal override void OnTriggerBegin(Collider other) => Events.Add($"begin {other.Name}");

    protected internal override void OnTriggerStay(Collider other) => Events.Add($"stay {other.Name}");

    protected internal override void OnTriggerEnd(Collider other) => Events.Add($"end {other.Name}");

    protected internal override void OnCollisionBegin(Collision collision)
    {
        Events.Add($"collide {collision.Collider.Name}");
        Collisions.Add((collision.Collider, collision.ThisCollider, collision.Contacts.ToList(), collision.RelativeVelocity, collision.RigidBody));
    }
}
