using System.Numerics;
using KitchenFling.Game.World;
using Tovenrik.MarketingSDK;
using Tovenrik.Runtime;

namespace KitchenFling.Game.Flow;

/// <summary>
/// Reports each run's start, win and loss as the analytics manager's level event: the level's number (from 1), its id
/// (the level file's name without extension when known, else the level's title), the status, and the run's length in
/// seconds of game time. Each win and loss is followed by the event "RunEnded" (<see cref="MarketingHooks.RunEnded"/>):
/// how the run ended (won, the hazard that killed the body, out of bounds, stuck) and where the body came to rest, in
/// the level's own world units.
/// </summary>
public sealed class LevelAnalyticsReporter : Component
{
    private double _runStart;
    private int _stuckAtStart;

    /// <summary>The scene's game manager, set in the scene.</summary>
    public GameManager gameManager = null!;

    /// <summary>The scene's level manager, set in the scene.</summary>
    public LevelManager LevelManager = null!;

    /// <summary>The player's manager (its body and stuck watch); found in the scene when not set.</summary>
    public PlayerManager? PlayerManager;

    /// <summary>The id of the level at a template index; null uses the template's name.</summary>
    public Func<int, string>? LevelId;

    private GameManager? _subscribed;

    protected override void OnStart()
    {
        PlayerManager ??= Scene.FindFirst<PlayerManager>();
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
            _stuckAtStart = StuckCount();
        }

        var index = LevelManager.BuiltIndex;
        var id = LevelId?.Invoke(index) ?? LevelManager.levels[index].Name;
        var seconds = s == LevelStatus.Start ? 0f : (float)(Scene.Time.TotalTime - _runStart);
        MarketingHooks.LevelEvent(index + 1, id, s, seconds);
        if (s != LevelStatus.Start && PlayerManager is { IsDestroyed: false } player)
        {
            MarketingHooks.RunEnded(index + 1, id, s, Cause(s, player), RestingPlace(player));
        }
    }

    private int StuckCount() => PlayerManager?.GetComponent<StuckWatch>()?.StuckCount ?? 0;

    // How the run ended: won, the hazard the body died in, out of the level's bounds, stuck, or another death.
    private string Cause(LevelStatus status, PlayerManager player)
    {
        if (status == LevelStatus.Success)
        {
            return MarketingHooks.CauseWon;
        }

        switch (player.brokoli.KilledBy)
        {
            case Knife:
                return MarketingHooks.CauseKnife;
            case Blender:
                return MarketingHooks.CauseBlender;
            case Pot:
                return MarketingHooks.CausePot;
            case { } other:
                return other.GetType().Name;
        }

        if (StuckCount() > _stuckAtStart)
        {
            return MarketingHooks.CauseStuck;
        }

        var bounds = LevelManager.currentLevel is { IsDestroyed: false } level ? level.GetComponent<LevelBoundsWatch>() : null;
        return bounds is not null && bounds.IsOutside(player.brokoli) ? MarketingHooks.CauseOutOfBounds : MarketingHooks.CauseOther;
    }

    // Where the body lies, in the level's own x-y plane (the units of its file); the world's when no level is built.
    private Vector2 RestingPlace(PlayerManager player)
    {
        var at = player.brokoli.Transform.Position;
        if (LevelManager.currentLevel is { IsDestroyed: false } level)
        {
            at = level.Transform.InverseTransformPoint(at);
        }

        return new Vector2(at.X, at.Y);
    }
}
