using System.Numerics;
using Tovenrik.Runtime;

namespace KitchenFling.Game.Flow;

/// <summary>
/// What the game keeps for one scene behind its class-level names: the game manager of <see cref="GameManager.Instance"/>
/// and the subscribers of the static events (<see cref="LevelManager.OnLevelCreated"/>, <see cref="Level.LevelEnemiesAllDead"/>,
/// <see cref="Ingredients.EnemyIngredient.OnDied"/>, <see cref="World.Coin.OnGetCollectible"/>). Each scene has its own (a
/// scene service): a static name subscribes in the current scene, a raiser raises in its own scene, so two games side
/// by side (two tests) never hear each other.
/// </summary>
internal sealed class GameSceneState
{
    public GameManager? Manager;

    public Action<LevelManager.LevelInfo>? LevelCreated;

    public Action? AllEnemiesDead;

    public Action? EnemyDied;

    public Action<Vector3>? CoinCollected;

    /// <summary>The state of <paramref name="scene"/>, made on first use.</summary>
    public static GameSceneState Of(Scene scene) => scene.GetService(static _ => new GameSceneState());

    /// <summary>The current scene's state, or null outside any scene.</summary>
    public static GameSceneState? Current => Scene.Current is { } s ? Of(s) : null;

    /// <summary>The state of <paramref name="component"/>'s scene, else the current scene's; null with neither.</summary>
    public static GameSceneState? For(Component component) => component.Object?.Scene is { } s ? Of(s) : Current;

    /// <summary>The current scene's state for a subscription; fails clearly outside any scene.</summary>
    public static GameSceneState Writable(string door) => Of(Scene.RequireCurrent(door));
}
