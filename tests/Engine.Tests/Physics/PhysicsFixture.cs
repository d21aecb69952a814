/*
 * Sets up and steps the scenes of the physics tests, and records the contact messages their
 * objects get. NewScene comes first because it sets the fixed step, which Run reads when it makes
 * the scene's host. The builders add named objects, and Recorder puts those names into its events,
 * so tests find an event by its kind and name. ThrowScene puts these parts together into one
 * complete run whose end state can be compared.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Tovenrik.Runtime.Physics;

namespace Tovenrik.Runtime.Tests.Physics;

/// <summary>Builds small physics scenes stepped by a fixed clock.</summary>
internal static class PhysicsFixture
{
    /// <summary>
    /// Seconds per physics step, so 50 steps make one second of simulated time.
    /// </summary>
    public const float Step = 0.02f;

    /// <summary>
    /// Passing null keeps the world's own gravity, whereas Vector3.Zero turns it off.
    /// </summary>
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

    /// <summary>
    /// Keeps one host for each scene, so repeated calls of Run carry on with the same one. The
    /// table holds its keys weakly, so an entry does not keep a finished test's scene alive. The
    /// step length is read only when the host is made; a FixedDeltaTime changed after the first Run
    /// does not reach it.
    /// </summary>
    private static readonly ConditionalWeakTable<Scene, HeadlessHost> Hosts = new();

    /// <summary>Runs <paramref name="steps"/> frames of exactly one physics step each, through the main loop's headless host of the scene.</summary>
    public static void Run(Scene scene, int steps) =>
        Hosts.GetValue(scene, static s => new HeadlessHost(s, s.Time.FixedDeltaTime)).Step(steps);

    public static SceneObject Ground(Scene scene, float top = 0f, string name = "ground")
    {
        var o = scene.CreateObject(name);
        // The box is 1 high, so its centre lies half a unit below the wanted top: top 0 puts it at
        // y = -0.5.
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

    /// <summary>
    /// A small level: ground, a stack of crates, a barrel (and, with <paramref name="withRock"/>, a rock), and a compound
    /// body flung at it in the XY plane with <paramref name="fling"/> and <paramref name="spin"/>; stepped 310 times.
    /// </summary>
    public static Scene ThrowScene(System.Numerics.Vector3 fling, System.Numerics.Vector3 spin, bool withRock)
    {
        var scene = NewScene();
        Ground(scene);
        for (var i = 0; i < 4; i++)
        {
            var box = scene.CreateObject($"crate{i}");
            // Centres at 0.5, 1.5, 2.5 and 3.5 stack unit boxes on the ground with neither gap nor
            // overlap.
            box.Transform.Position = new System.Numerics.Vector3(4, 0.5f + i, 0);
            box.AddComponent<BoxCollider>();
            box.AddComponent<RigidBody>().Mass = 2f;
        }

        var barrel = scene.CreateObject("barrel");
        barrel.Transform.Position = new System.Numerics.Vector3(6, 1, 0);
        barrel.AddComponent<CapsuleCollider>();
        barrel.AddComponent<RigidBody>();
        if (withRock)
        {
            var rock = scene.CreateObject("rock");
            // Starts 0.2 off the XY plane, so the rock's contacts are not purely flat ones.
            rock.Transform.Position = new System.Numerics.Vector3(5, 5, 0.2f);
            rock.AddComponent<ConvexHullCollider>();
            rock.AddComponent<RigidBody>();
        }

        var player = scene.CreateObject("player");
        player.Transform.Position = new System.Numerics.Vector3(-3, 1, 0);
        player.AddComponent<SphereCollider>().Radius = 0.4f;
        // The head gets a collider but no body of its own. As a child of the player it becomes
        // part of the player's body, which makes that body compound.
        var head = scene.CreateObject("head", player.Transform);
        head.Transform.LocalPosition = new System.Numerics.Vector3(0, 0.5f, 0);
        head.AddComponent<SphereCollider>().Radius = 0.3f;
        var rb = player.AddComponent<RigidBody>();
        rb.Locks = BodyLocks.PlaneXY;
        rb.ContinuousCollision = true;

        // These steps let the stack settle before the throw. The force and the torque are then
        // both given before the next step, so they act from the same moment.
        Run(scene, 10);
        rb.AddForce(fling);
        rb.AddTorque(spin, ForceMode.Impulse);
        Run(scene, 300);
        return scene;
    }
}

/// <summary>Writes down every physics message its object receives, in order.</summary>
internal sealed class Recorder : Component
{
    public List<string> Events { get; } = new();

    public List<(Collider Other, Collider This, List<ContactPoint> Contacts, Vector3 RelativeVelocity, RigidBody? Body)> Collisions { get; } = new();

    /// <summary>
    /// Matches by prefix, so "collide wall" would also count an object called "wall2". Keep names
    /// in a test from starting with one another.
    /// </summary>
    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));

    protected internal override void OnTriggerBegin(Collider other) => Events.Add($"begin {other.Name}");

    protected internal override void OnTriggerStay(Collider other) => Events.Add($"stay {other.Name}");

    protected internal override void OnTriggerEnd(Collider other) => Events.Add($"end {other.Name}");

    protected internal override void OnCollisionBegin(Collision collision)
    {
        Events.Add($"collide {collision.Collider.Name}");
        // ToList takes a copy of the contacts, so the record does not depend on the collision's
        // own collection after the message.
        Collisions.Add((collision.Collider, collision.ThisCollider, collision.Contacts.ToList(), collision.RelativeVelocity, collision.RigidBody));
    }
}
