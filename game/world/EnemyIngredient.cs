using KitchenFling.Game.Flow;
using KitchenFling.Game.World;
using Tovenrik.Runtime.Animation;
using Tovenrik.Runtime.Tweening;
using Tovenrik.Runtime;

namespace Ingredients;

/// <summary>
/// An enemy ingredient: shakes with fear from its first frame, dies once in a hazard (freezing its pose and raising
/// <see cref="OnDied"/>), and celebrates when the player's body died first.
/// </summary>
public class EnemyIngredient : Ingredient
{
    /// <summary>Seconds of the turn back upright when celebrating.</summary>
    public const float HappyTurnDuration = 0.5f;

    /// <summary>Seconds of the celebration hop.</summary>
    public const float HappyJumpDuration = 0.7f;

    /// <summary>Height of the celebration hop, world units.</summary>
    public const float HappyJumpHeight = 0.5f;

    /// <summary>The enemy's animation controller with the states "Shake" and "Happy" on layer 0; set in the template.</summary>
    public AnimationController? animations;

    /// <summary>Raised by any enemy of the current scene when it dies (subscribing needs a scene).</summary>
    public static event Action? OnDied
    {
        add => GameSceneState.Writable(nameof(OnDied)).EnemyDied += value;
        remove
        {
            if (GameSceneState.Current is { } state)
            {
                state.EnemyDied -= value;
            }
        }
    }

    /// <summary>True while the enemy is celebrating.</summary>
    public bool IsCelebrating { get; private set; }

    /// <summary>Plays "Shake" from a random point, so enemies do not shake in step.</summary>
    public virtual void Fear() => animations?.Play("Shake", 0, Random.Shared.NextSingle());

    /// <summary>Dies once: the base look change, the pose freezes, then <see cref="OnDied"/>.</summary>
    public override void Die(Obstacle? obstacle)
    {
        if (isDead)
        {
            return;
        }

        base.Die(obstacle);
        if (animations is not null)
        {
            animations.Speed = 0f;
        }

        GameSceneState.For(this)?.EnemyDied?.Invoke();
    }

    /// <summary>
    /// Celebrates (living enemies only): stops where it is, turns back upright over 0.5 s, hops 0.5 units in place
    /// over 0.7 s, then plays "Happy".
    /// </summary>
    public virtual void Happy()
    {
        if (isDead)
        {
            return;
        }

        IsCelebrating = true;
        if (rb is not null)
        {
            rb.IsKinematic = true;
        }

        if (animations is not null)
        {
            animations.Speed = 0f;
        }

        Transform.TweenRotate(initialRotation, HappyTurnDuration);
        var here = Transform.Position;
        Transform.TweenJump(here, HappyJumpHeight, 1, HappyJumpDuration)
            .SetEase(Ease.OutBack)
            .OnComplete(() =>
            {
                if (animations is not null && !animations.IsDestroyed)
                {
                    animations.Play("Happy", 0, Random.Shared.NextSingle());
                    animations.Speed = 1f;
                }
            });
    }

    protected override void OnStart() => Fear();
}
