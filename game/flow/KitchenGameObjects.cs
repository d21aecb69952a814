using KitchenFling.Game.World;
using Tovenrik.Runtime.Cameras;
using Tovenrik.Runtime;
using Tovenrik.Utilities.Input;

namespace KitchenFling.Game.Flow;

/// <summary>The scene objects of one game, as <see cref="KitchenGame.Build"/> made them.</summary>
public sealed class KitchenGameObjects
{
    public required GameManager GameManager { get; init; }

    public required GameplayController GameplayController { get; init; }

    public required LevelManager LevelManager { get; init; }

    public required PlayerManager PlayerManager { get; init; }

    public required InputController InputController { get; init; }

    public required Camera Camera { get; init; }

    public required DynamicSettings FrameRateTest { get; init; }

    /// <summary>The help for a stuck player: the hint's offer, its payment and its ghost arrow's throw.</summary>
    public required HintCoach Hints { get; init; }

    /// <summary>The loading and coin driver of a game without screens, or null.</summary>
    public HeadlessScreenDriver? ScreenDriver { get; init; }

    /// <summary>Every object made at the root, in order (to take the game down again).</summary>
    public required IReadOnlyList<SceneObject> Roots { get; init; }

    /// <summary>Destroys the game's objects at once, so none of them keeps listening to the scene's game events.</summary>
    public void Destroy(Scene scene)
    {
        for (var i = Roots.Count - 1; i >= 0; i--)
        {
            scene.Destroy(Roots[i], immediate: true);
        }
    }
}
