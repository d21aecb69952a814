using Tovenrik.Runtime.Audio;
using Tovenrik.Runtime.Physics;
using Tovenrik.Runtime;

namespace KitchenFling.Game.World;

/// <summary>
/// Base of the deadly hazards, on their trigger on the layer "Obstacle". The ingredient that enters dies by itself;
/// the hazard decides the dead look (by its class) and plays its own feedback in <see cref="Run"/>, with its sound
/// (<see cref="FeedbackSound"/>) where the ingredient entered.
/// </summary>
public abstract class Obstacle : Component
{
    private Ingredient? _soundedFor;

    /// <summary>Times the feedback played.</summary>
    public int RunCount { get; private set; }

    /// <summary>The sound the hazard makes when an ingredient enters it.</summary>
    public abstract SoundEffect FeedbackSound { get; }

    /// <summary>The hazard's feedback when an ingredient enters it.</summary>
    public abstract void Run();

    protected override void OnTriggerBegin(Collider other)
    {
        if (GameLayers.IsIngredient(other.Object.Layer))
        {
            RunCount++;

            // An ingredient of several colliders sounds once, not once per collider.
            var ingredient = other.Object.GetComponentInParent<Ingredient>();
            if (ingredient is null || ingredient != _soundedFor)
            {
                _soundedFor = ingredient;
                SoundPlayer.Of(Scene).Play(FeedbackSound, other.Object.Transform.Position);
            }

            Run();
        }
    }
}
