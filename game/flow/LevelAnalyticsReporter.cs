using Tovenrik.MarketingSDK;
using Tovenrik.Runtime;

namespace KitchenFling.Game.Flow;

/// <summary>
/// Reports each run's start, win and loss as the analytics manager's level event: the level's number (from 1), its id
/// (the level file's name without extension when known, else the level's title), the status, and the run's length in
/// seconds of game time.
/// </summary>
public sealed class LevelAnalyticsReporter : Component
{
    private double _runStart;

    /// <summary>The scene's game manager, set in the scene.</summary>
    public GameManager gameManager = null!;

    /// <summary>The scene's level manager, set in the scene.</summary>
    public LevelManager LevelManager = null!;

    /// <summary>The id of the level at a template index; null uses the template's name.</summary>
    public Func<int, string>? LevelId;

    private GameManager? _subscribed;

    protected override void OnStart()
    {
        _subscribed = gameManager;
        _subscribed.OnGameStateChanged += GameManager_OnGameStateChanged;
    }

    protected override void OnDestroyed()
    {
        if (_subscribed is not null)
        {
            _subscribed.OnGameStateChanged -= GameManager_OnGameStateChanged;
        }
    }

    private void GameManager_OnGameStateChanged(GameState old, GameState current)
    {
        var status = current switch
        {
            GameState.Gameplay => LevelStatus.Start,
            GameState.FinishSuccess => LevelStatus.Success,
            GameState.FinishFail => LevelStatus.Fail,
            _ => (LevelStatus?)null,
        };
        // The level in play is the one built; on a win the level manager may already have moved the index on.
        if (status is not { } s || LevelManager.BuiltIndex < 0)
        {
            return;
        }

        if (s == LevelStatus.Start)
        {
            _runStart = Scene.Time.TotalTime;
        }

        var index = LevelManager.BuiltIndex;
        var id = LevelId?.Invoke(index) ?? LevelManager.levels[index].Name;
        var seconds = s == LevelStatus.Start ? 0f : (float)(Scene.Time.TotalTime - _runStart);
        MarketingHooks.LevelEvent(index + 1, id, s, seconds);
    }
}
