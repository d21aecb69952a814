using Tovenrik.Runtime.Audio;
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime.Platform;
using Tovenrik.Runtime.Tweening;
using Tovenrik.Runtime;

namespace KitchenFling.Game.Flow;

/// <summary>
/// One run of one level: places the player's body on each newly built level, releases it on start, and ends the run
/// when every enemy died (a win) or the body died (a loss). The result is reported two seconds (real time) after
/// the run ended, through <see cref="OnGameplayFinished"/>.
/// </summary>
/// <remarks>
/// Only the first result of a run is reported: a later result of the same run (the body dying after the win) is
/// dropped, and so is a pending report whose run was left before it arrived (a new level was built meanwhile).
/// </remarks>
public sealed class GameplayController : Component
{
    /// <summary>Seconds of real time between the end of a run and its report.</summary>
    public const float ResultDelay = 2.0f;

    private readonly Action<LevelManager.LevelInfo> _onLevelCreated;
    private readonly Action _onAllDead;
    private readonly Action _onPlayerDied;
    private int _runNumber;
    private bool _resultGiven;
    private bool _subscribed;

    public GameplayController()
    {
        _onLevelCreated = LevelInitialization;
        _onAllDead = () => FinishGameplay(true);
        _onPlayerDied = () => FinishGameplay(false);
    }

    /// <summary>The player's manager, set in the scene.</summary>
    public PlayerManager playerManager = null!;

    /// <summary>True while a run is in progress.</summary>
    public bool IsActive { get; private set; }

    /// <summary>Callbacks told the result of each run (true = won), two seconds after it ended.</summary>
    public List<Action<bool>> OnGameplayFinished { get; } = new();

    /// <summary>
    /// True once the run being played has a result (the last enemy died, or the body did), until the next level is
    /// built: the result screen is on its way, and leaving the run now would throw the result away.
    /// </summary>
    public bool IsRunDecided => _resultGiven;

    /// <summary>The result of the run being played once it is decided (true = won); null before.</summary>
    public bool? DecidedResult { get; private set; }

    /// <summary>Results reported so far by this controller (drops not counted).</summary>
    public int ResultsReported { get; private set; }

    /// <summary>Results of a run that were dropped because the run already had one or was left.</summary>
    public int ResultsDropped { get; private set; }

    /// <summary>Handler of <see cref="LevelManager.OnLevelCreated"/>: puts the body, held still, on the level's starting point.</summary>
    public void LevelInitialization(LevelManager.LevelInfo levelInfo)
    {
        _runNumber++;
        _resultGiven = false;
        DecidedResult = null;
        playerManager.ResetForGameplay(levelInfo.startingPoint);
    }

    /// <summary>Starts the run: <see cref="IsActive"/> and the body released.</summary>
    public void StartGameplay()
    {
        IsActive = true;
        playerManager.StartGameplay();
    }

    /// <summary>Sets <see cref="IsActive"/> and nothing else.</summary>
    public void RetryGameplay() => IsActive = true;

    protected override void OnStart()
    {
        LevelManager.OnLevelCreated += _onLevelCreated;
        Level.LevelEnemiesAllDead += _onAllDead;
        playerManager.OnPlayerDied += _onPlayerDied;
        _subscribed = true;
    }

    protected override void OnDestroyed()
    {
        // The level events are the scene's: a level session that goes away must not keep reacting to them.
        if (_subscribed)
        {
            LevelManager.OnLevelCreated -= _onLevelCreated;
            Level.LevelEnemiesAllDead -= _onAllDead;
            playerManager.OnPlayerDied -= _onPlayerDied;
            _subscribed = false;
        }
    }

    private void FinishGameplay(bool success)
    {
        if (_resultGiven)
        {
            ResultsDropped++;
            Log.Info($"A second result of the same run ({(success ? "won" : "lost")}) was ignored.");
            return;
        }

        _resultGiven = true;
        DecidedResult = success;
        IsActive = false;
        var haptics = Haptics.Of(Scene);
        if (success)
        {
            haptics.PlaySuccess();
        }
        else
        {
            haptics.PlayFailure();
        }

        SoundPlayer.Of(Scene).PlayCentred(success ? SoundEffect.Win : SoundEffect.Loss);

        var run = _runNumber;
        Tween.DelayedCall(Scene, ResultDelay, () => ReportResult(run, success), unscaled: true);
    }

    private void ReportResult(int run, bool success)
    {
        if (IsDestroyed)
        {
            return;
        }

        if (run != _runNumber)
        {
            ResultsDropped++;
            Log.Info("The result of a run that was left before its report arrived was ignored.");
            return;
        }

        ResultsReported++;
        for (var i = 0; i < OnGameplayFinished.Count; i++)
        {
            OnGameplayFinished[i](success);
        }
    }
}
