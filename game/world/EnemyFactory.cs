using System.Numerics;
using Ingredients;
using KitchenFling.Game.Flow.LevelFiles;
using Tovenrik.Runtime.Animation;
using Tovenrik.Runtime.Physics;
using Tovenrik.Runtime;

namespace KitchenFling.Game.World;

/// <summary>Builds enemy objects: a dynamic body on the layer "Fruits" with the kind's collider, looks and animations.</summary>
public static class EnemyFactory
{
    /// <summary>Mass of every enemy, kilograms.</summary>
    public const float Mass = 1f;

    /// <summary>Builds an enemy of <paramref name="kind"/> under <paramref name="parent"/> (centre of its collider at the origin).</summary>
    public static SceneObject Build(SceneObject parent, EnemyKind kind)
    {
        var o = new SceneObject(kind.ToString(), parent) { Layer = GameLayers.Fruits };
        EnemyIngredient enemy = kind switch
        {
            EnemyKind.Banana => o.AddComponent<Banana>(),
            EnemyKind.Carrot => o.AddComponent<Carrot>(),
            EnemyKind.Leek => o.AddComponent<Leek>(),
            EnemyKind.Orange => o.AddComponent<Orange>(),
            EnemyKind.Potato => o.AddComponent<Potato>(),
            _ => o.AddComponent<Strawberry>(),
        };

        var body = o.AddComponent<RigidBody>();
        body.Mass = Mass;
        // Kept at z = 0; turning about every axis stays free (a plane lock that also holds two rotations
        // makes the solver report non-finite poses when such a body lands).
        body.Locks = BodyLocks.PositionZ;
        body.AngularDamping = 0.5f;
        AddCollider(o, kind);

        var pose = new SceneObject("Pose", o);
        var healthy = new SceneObject("Healthy", pose);
        var shredded = new SceneObject("Shredded", pose);
        shredded.SetActive(false);
        enemy.healtyVisual = healthy;
        enemy.shredingVisual = shredded;
        LevelArt.Enemy(healthy, shredded, kind);

        var animations = o.AddComponent<AnimationController>();
        animations.Target = pose.Transform;
        animations.AddState("Shake", new AnimationClip("Shake", 0.5f, true, static t =>
            PoseOffset.Combine(PoseOffset.Rotate(new Vector3(0f, 0f, 7f * MathF.Sin(t * MathF.Tau * 3f))), PoseOffset.Move(new Vector3(0.03f * MathF.Sin(t * MathF.Tau * 6f), 0f, 0f)))));
        animations.AddState("Happy", new AnimationClip("Happy", 0.6f, true, static t =>
        {
            var hop = MathF.Abs(MathF.Sin(t * MathF.PI));
            return PoseOffset.Combine(PoseOffset.Move(new Vector3(0f, 0.25f * hop, 0f)), PoseOffset.ScaleBy(new Vector3(1f - (0.08f * hop), 1f + (0.1f * hop), 1f)));
        }));
        enemy.animations = animations;
        return o;
    }

    /// <summary>Half the height of the kind's collider, world units (for placing it on a surface).</summary>
    public static float HalfHeight(EnemyKind kind) => kind switch
    {
        EnemyKind.Banana => 0.24f,
        EnemyKind.Carrot => 0.55f,
        EnemyKind.Leek => 0.8f,
        EnemyKind.Orange => 0.4f,
        EnemyKind.Potato => 0.3f,
        _ => 0.34f,
    };

    private static void AddCollider(SceneObject o, EnemyKind kind)
    {
        switch (kind)
        {
            case EnemyKind.Banana:
                Capsule(o, 0.24f, 1.1f, CapsuleAxis.X);
                break;
            case EnemyKind.Carrot:
                Capsule(o, 0.22f, 1.1f, CapsuleAxis.Y);
                break;
            case EnemyKind.Leek:
                Capsule(o, 0.2f, 1.6f, CapsuleAxis.Y);
                break;
            case EnemyKind.Orange:
                o.AddComponent<SphereCollider>().Radius = 0.4f;
                break;
            case EnemyKind.Potato:
                Capsule(o, 0.3f, 0.9f, CapsuleAxis.X);
                break;
            default:
                o.AddComponent<SphereCollider>().Radius = 0.34f;
                break;
        }
    }

    private static void Capsule(SceneObject o, float radius, float height, CapsuleAxis axis)
    {
        var c = o.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        c.Axis = axis;
    }
}
