using System.Numerics;
using KitchenFling.Game.Flow;
using Tovenrik.Runtime.Physics;
using Tovenrik.Runtime;

namespace KitchenFling.Game.World;

/// <summary>Builds the player's object: the broccoli body with its florets, the fling control and the player manager.</summary>
public static class PlayerFactory
{
    /// <summary>Radius of the body's collider, world units.</summary>
    public const float Radius = 0.45f;

    /// <summary>Mass of the body, kilograms.</summary>
    public const float Mass = 1f;

    /// <summary>Fling force per inch of drag: a full drag changes the body's speed by 700 x 1.0 x 0.02 / 1 = 14 units per second.</summary>
    public const float Force = 700f;

    /// <summary>Shortest drag that flings, inches (a nudge of 1.4 units per second).</summary>
    public const float DistanceThreshold = 0.1f;

    /// <summary>Drag length at which the fling stops growing, inches.</summary>
    public const float MaxDistance = 1.0f;

    /// <summary>Spin per newton of fling: a full fling spins the body at about 10 radians per second.</summary>
    public const float TorqueForce = 0.0012f;

    /// <summary>Local positions of the florets (the loose pieces), relative to the body's centre.</summary>
    public static readonly Vector3[] FloretPositions =
    [
        new(0f, 0.32f, 0f),
        new(-0.28f, 0.18f, 0.05f),
        new(0.28f, 0.18f, 0.05f),
        new(-0.15f, 0.3f, -0.15f),
        new(0.15f, 0.3f, 0.15f),
    ];

    /// <summary>The broccoli's look alone: its core and florets, without a body, colliders or controls (a marker of the start).</summary>
    public static SceneObject BuildLook(string name)
    {
        var o = new SceneObject(name);
        var healthy = new SceneObject("Healthy", o);
        var shredded = new SceneObject("Shredded", o);
        shredded.SetActive(false);
        LevelArt.BrokoliCore(healthy, shredded);
        for (var i = 0; i < FloretPositions.Length; i++)
        {
            var floret = new SceneObject($"Floret {i}", o);
            floret.Transform.LocalPosition = FloretPositions[i];
            LevelArt.Floret(floret, i);
        }

        return o;
    }

    /// <summary>Builds the player's tree (not yet in a scene), every reference wired.</summary>
    public static SceneObject Build()
    {
        GameLayers.Register();
        var o = new SceneObject("Player") { Layer = GameLayers.Brokoli };
        var body = o.AddComponent<RigidBody>();
        body.Mass = Mass;
        body.IsKinematic = true;
        body.Locks = BodyLocks.PositionZ;
        body.AngularDamping = 0.4f;
        o.AddComponent<SphereCollider>().Radius = Radius;

        var brokoli = o.AddComponent<Brokoli>();
        var healthy = new SceneObject("Healthy", o);
        var shredded = new SceneObject("Shredded", o);
        shredded.SetActive(false);
        brokoli.healtyVisual = healthy;
        brokoli.shredingVisual = shredded;
        LevelArt.BrokoliCore(healthy, shredded);
        for (var i = 0; i < FloretPositions.Length; i++)
        {
            var floret = new SceneObject($"Floret {i}", o) { Layer = GameLayers.Debris };
            floret.Transform.LocalPosition = FloretPositions[i];
            var rb = floret.AddComponent<RigidBody>();
            rb.Mass = 0.1f;
            rb.IsKinematic = true;
            rb.Locks = BodyLocks.PositionZ;
            floret.AddComponent<SphereCollider>().Radius = 0.16f;
            var piece = floret.AddComponent<Piece>();
            piece.rb = rb;
            brokoli.allPieces.Add(piece);
            LevelArt.Floret(floret, i);
        }

        brokoli.trail = Particles.Trail(o);

        var manager = o.AddComponent<PlayerManager>();
        manager.rb = body;
        manager.brokoli = brokoli;
        var input = o.AddComponent<InputController>();
        input.rb = body;
        input.force = Force;
        input.distanceThreshold = DistanceThreshold;
        input.maxDistance = MaxDistance;
        input.tourqeForce = TorqueForce;
        o.AddComponent<PlayerVisualManager>();
        var stuck = o.AddComponent<StuckWatch>();
        stuck.brokoli = brokoli;
        stuck.rb = body;
        stuck.Input = input;
        return o;
    }
}
