using Tovenrik.Runtime.Animation;
using Tovenrik.Runtime.Physics;
using Tovenrik.Runtime;

namespace KitchenFling.Tools.Play;

/// <summary>
/// Watches whether anything in a scene still moves: a body that physics moves (not kinematic) faster than
/// <see cref="StillSpeed"/> or spinning faster than <see cref="StillSpin"/>, or an animation that plays once (a
/// shelf falling, a button going in). Nothing in a kitchen starts by itself once everything stands still (fans push only
/// what is in their stream, buttons and shelves wait for a touch), so a kitchen that stands still stays still.
/// </summary>
public sealed class KitchenStillness
{
    /// <summary>Speed under which a body stands still, world units per second.</summary>
    public const float StillSpeed = 0.05f;

    /// <summary>Spin under which a body stands still, radians per second.</summary>
    public const float StillSpin = 0.2f;

    private readonly List<RigidBody> _bodies;
    private readonly List<AnimationPlayer> _animations;

    private KitchenStillness(List<RigidBody> bodies, List<AnimationPlayer> animations)
    {
        _bodies = bodies;
        _animations = animations;
    }

    /// <summary>Seconds everything has stood still without a break, as counted by <see cref="Observe"/>.</summary>
    public double StillSeconds { get; private set; }

    /// <summary>A watch over the bodies and animations in <paramref name="scene"/> now (build the level first).</summary>
    public static KitchenStillness Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return new KitchenStillness(scene.FindAll<RigidBody>(includeInactive: true), scene.FindAll<AnimationPlayer>(includeInactive: true));
    }

    /// <summary>True when nothing moves now.</summary>
    public bool IsStill()
    {
        foreach (var b in _bodies)
        {
            if (b.IsDestroyed || !b.IsActiveAndEnabled || b.IsKinematic || b.IsSleeping)
            {
                continue;
            }

            if (b.Velocity.LengthSquared() > StillSpeed * StillSpeed || b.AngularVelocity.LengthSquared() > StillSpin * StillSpin)
            {
                return false;
            }
        }

        foreach (var a in _animations)
        {
            // A looping clip (a coin's spin) plays for ever and moves nothing that matters.
            if (!a.IsDestroyed && a.IsActiveAndEnabled && a.IsPlaying && a.CurrentClip is { Loop: false })
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Counts <paramref name="seconds"/> more of stillness when nothing moves now, else starts again from 0.</summary>
    public void Observe(double seconds) => StillSeconds = IsStill() ? StillSeconds + seconds : 0;
}
