using System.Globalization;
using System.Numerics;
using KitchenFling.Game.Flow;
using KitchenFling.Game.Screens;
using KitchenFling.Game.World;
using Tovenrik.MarketingSDK;
using Tovenrik.Runtime.Input;
using Tovenrik.Runtime.Platform;
using Tovenrik.Runtime;

namespace KitchenFling.Tools.Soak;

/// <summary>The soak's random player: it fills the raw input each frame and keeps the run count.</summary>
internal sealed class SoakPlayer : IRawInputSource
{
    private static readonly string[] FinishButtons = ["DoneButton", "RetryButton"];

    private readonly Random _random;
    private readonly KitchenGameObjects _game;
    private readonly Queue<Action<Scene, RawInput>> _frames = new();
    private readonly Dictionary<string, int> _stuckAt = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _stuckPlaces = new(StringComparer.Ordinal);
    private GameState _seen = GameState.None;
    private double _stateSince;
    private double _nextActionAt;
    private bool _settingsOpen;
    private Vector2 _pointer = new(270, 480);
    private bool _inside = true;
    private DummyInterstitialAd? _interstitial;
    private DummyRewardedAd? _rewarded;
    private double? _coveredSince;
    private double _nextCoverSearch;
    private readonly Queue<Vector3> _trail = new();
    private bool _runLong;
    private double? _runOverSince;

    public SoakPlayer(Random random, KitchenGameObjects game)
    {
        this._random = random;
        this._game = game;
        if (game.PlayerManager.GetComponent<StuckWatch>() is { } watch)
        {
            watch.BodyStuck += at =>
            {
                var where = string.Create(CultureInfo.InvariantCulture, $"level {game.LevelManager.BuiltIndex} at ({at.X:0.0}, {at.Y:0.0})");
                _stuckPlaces[where] = _stuckPlaces.GetValueOrDefault(where) + 1;
                Stuck++;
            };
        }
    }

    /// <summary>Runs lost because the body was stuck where no fling could move it.</summary>
    public int Stuck { get; private set; }

    /// <summary>Where bodies got stuck, most frequent first, each with its count (at most ten).</summary>
    public IReadOnlyList<string> StuckPlaces => Top(_stuckPlaces);

    public int Runs { get; private set; }

    public int Won { get; private set; }

    public int Lost { get; private set; }

    public int Restarted { get; private set; }

    public int NeverEnded { get; private set; }

    public int NeverEndedFarOut { get; private set; }

    /// <summary>Runs that went past <see cref="Soak.RunCapSeconds"/> with the body still moving (they play on up to <see cref="Soak.RunHardCapSeconds"/>).</summary>
    public int RanLong { get; private set; }

    /// <summary>Game seconds of the longest run still being played.</summary>
    public double LongestRun { get; private set; }

    /// <summary>Placeholder ad screens (interstitial or rewarded) that came up over the game.</summary>
    public int AdsSeen { get; private set; }

    /// <summary>Of those, the ones the player closed with their close (or claim) button.</summary>
    public int AdsClosed { get; private set; }

    /// <summary>Screens the player could not leave: an ad that stayed up, or a screen other than play that lasted the run cap (then the soak stops).</summary>
    public int Stalled { get; private set; }

    /// <summary>What stalled, for the report.</summary>
    public string? StalledOn { get; private set; }

    /// <summary>The places of the runs that never ended near the level, most frequent first, each with its count (at most ten).</summary>
    public IReadOnlyList<string> StuckInside => Top(_stuckAt);

    /// <summary>World units from the level's middle beyond which a body has left any level (levels are about 10 across).</summary>
    public const float FarOut = 40f;

    /// <summary>A body that went farther than this from where it is now (world units) within the trail's span still moves.</summary>
    public const float MovingSpread = 0.5f;

    /// <summary>Game seconds beyond the result delay that a run which is over may wait for its result screen.</summary>
    public const double ResultPatience = 3;

    // The body's place every half second over the last ten seconds of play.
    private const int TrailEvery = 30;
    private const int TrailLength = 20;

    public bool OwnsPointer => true;

    public void Fill(Scene scene, RawInput raw)
    {
        raw.Touches.Clear();
        if (_frames.Count > 0)
        {
            _frames.Dequeue()(scene, raw);
        }
        else
        {
            raw.SetMouseLeft(false);
            raw.SetKey(Key.R, false);
        }

        raw.MousePosition = _pointer;
        raw.MouseInsideWindow = _inside;
    }

    /// <summary>Looks at the state after a frame: counts ended runs and plans the next input.</summary>
    public void AfterFrame(Scene scene)
    {
        var now = scene.Time.UnscaledTotalTime;
        var state = _game.GameManager.CurrentGameState;
        NoteState(state, now);
        NoteRunOver(state, now);
        NoteTrail(scene, state);
        if (FollowCover(scene, now) || _frames.Count > 0 || now < _nextActionAt)
        {
            return;
        }

        if (state != GameState.Gameplay && now - _stateSince >= Soak.RunCapSeconds)
        {
            Stalled++;
            StalledOn = string.Create(CultureInfo.InvariantCulture, $"the {state} screen lasted {now - _stateSince:0} s");
            return;
        }

        Plan(scene, state, now);
        _nextActionAt = now + Between(0.05, 1.2);
    }

    // A new state: a run that ends in a result screen is counted, and the plan starts afresh.
    private void NoteState(GameState state, double now)
    {
        if (state == _seen)
        {
            return;
        }

        if (_seen == GameState.Gameplay)
        {
            switch (state)
            {
                case GameState.FinishSuccess:
                    Won++;
                    Runs++;
                    break;
                case GameState.FinishFail:
                    Lost++;
                    Runs++;
                    break;
            }
        }

        _seen = state;
        _stateSince = now;
        _runLong = false;
        _nextActionAt = now + Between(0.1, 0.8);
        _frames.Clear();
        _settingsOpen = false;
    }

    // Since when the run in play is over (won or lost) and its result screen not yet up.
    private void NoteRunOver(GameState state, double now)
    {
        if (state != GameState.Gameplay || _game.GameplayController.IsActive)
        {
            _runOverSince = null;
        }
        else
        {
            _runOverSince ??= now;
        }
    }

    // The body's place every half second of play, while no ad covers the game.
    private void NoteTrail(Scene scene, GameState state)
    {
        if (state != GameState.Gameplay || _coveredSince is not null)
        {
            _trail.Clear();
        }
        else if (scene.Time.FrameCount % TrailEvery == 0)
        {
            if (_trail.Count == TrailLength)
            {
                _trail.Dequeue();
            }

            _trail.Enqueue(_game.PlayerManager.Transform.Position);
        }
    }

    // The next input for the screen shown.
    private void Plan(Scene scene, GameState state, double now)
    {
        switch (state)
        {
            case GameState.Menu:
                PlanMenu(scene);
                break;
            case GameState.Gameplay:
                PlanGameplay(scene, now);
                break;
            case GameState.FinishSuccess or GameState.FinishFail:
                foreach (var name in FinishButtons)
                {
                    if (IsShown(scene, name))
                    {
                        PlanTap(scene, name);
                        break;
                    }
                }

                break;
        }
    }

    // In play: a run that has gone on past the cap without moving ends as never ended and is restarted; any other
    // goes on with a drag, a tap or now and then a restart.
    private void PlanGameplay(Scene scene, double now)
    {
        var played = now - _stateSince;
        if (played >= Soak.RunCapSeconds && (played >= Soak.RunHardCapSeconds || !(BodyMovedLately() || ResultOnItsWay(now))))
        {
            NeverEnded++;
            NoteWhereItNeverEnded(played);
            Runs++;
            _stateSince = now;
            PlanRestart(scene, useKey: true);
            return;
        }

        if (played >= Soak.RunCapSeconds && !_runLong)
        {
            // The body still moves under the flings: the run can still be won or lost, so it goes on.
            _runLong = true;
            RanLong++;
        }

        LongestRun = Math.Max(LongestRun, played);
        PlanPlay(scene);
    }

    private void NoteWhereItNeverEnded(double played)
    {
        var at = _game.PlayerManager.Transform.Position;
        if (MathF.Abs(at.X) > FarOut || MathF.Abs(at.Y) > FarOut)
        {
            NeverEndedFarOut++;
            return;
        }

        var where = string.Create(CultureInfo.InvariantCulture, $"level {_game.LevelManager.BuiltIndex}, body at ({at.X:0.0}, {at.Y:0.0}), {_game.LevelManager.CurrentLevelComponent?.DeadEnemyCount ?? 0} of {_game.LevelManager.currentLevelInfo.enemyCount} enemies dead{(_game.PlayerManager.rb.IsKinematic ? ", body kinematic" : string.Empty)}{(_game.PlayerManager.brokoli.isDead ? ", body dead" : string.Empty)}{(_game.InputController.enabledInput ? string.Empty : ", input off")}{(_game.GameplayController.IsActive ? string.Empty : ", run over")}{(played >= Soak.RunHardCapSeconds ? ", still moving" : string.Empty)}");
        _stuckAt[where] = _stuckAt.GetValueOrDefault(where) + 1;
    }

    /// <summary>
    /// True while the run is over (won or lost) and its result screen is still on its way: it comes
    /// <see cref="GameplayController.ResultDelay"/> seconds after the end, so the player waits for it a little longer.
    /// </summary>
    private bool ResultOnItsWay(double now) =>
        _runOverSince is { } since && now - since < GameplayController.ResultDelay + ResultPatience;

    /// <summary>True when the body went more than <see cref="MovingSpread"/> from where it is now in the last ten seconds of play.</summary>
    private bool BodyMovedLately()
    {
        if (_trail.Count < TrailLength)
        {
            // Not ten seconds of play seen yet (an ad was up): too soon to tell.
            return true;
        }

        var at = _game.PlayerManager.Transform.Position;
        foreach (var p in _trail)
        {
            if (Vector3.Distance(p, at) > MovingSpread)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// While a placeholder ad covers the game the player waits a moment and closes it (a rewarded ad now and then by
    /// its claim); the time it was up does not count towards the run's cap. True while an ad is up.
    /// </summary>
    private bool FollowCover(Scene scene, double now)
    {
        if ((_interstitial is null || _rewarded is null || _interstitial.IsDestroyed || _rewarded.IsDestroyed) && now >= _nextCoverSearch)
        {
            // The library makes its screens once, when its ad platform starts; without them, look again now and then.
            _interstitial = scene.FindFirst<DummyInterstitialAd>(includeInactive: true);
            _rewarded = scene.FindFirst<DummyRewardedAd>(includeInactive: true);
            _nextCoverSearch = now + 1.0;
        }

        var up = _interstitial is { IsShowing: true } || _rewarded is { IsShowing: true };
        if (!up)
        {
            if (_coveredSince is { } since)
            {
                AdsClosed++;
                _stateSince += now - since;
                _coveredSince = null;
                _frames.Clear();
                _nextActionAt = now + Between(0.1, 0.8);
            }

            return false;
        }

        if (_coveredSince is null)
        {
            AdsSeen++;
            _coveredSince = now;
            _frames.Clear();
            _nextActionAt = now + Between(0.3, 2.5);
        }

        if (now - _coveredSince >= Soak.RunCapSeconds)
        {
            Stalled++;
            StalledOn = string.Create(CultureInfo.InvariantCulture, $"an ad stayed up for {now - _coveredSince:0} s");
            return true;
        }

        if (_frames.Count == 0 && now >= _nextActionAt)
        {
            var name = _interstitial is { IsShowing: true } ? "InterstitialCloseButton" : _random.NextDouble() < 0.5 ? "RewardedCloseButton" : "RewardedClaimButton";
            PlanTap(scene, name);
            _nextActionAt = now + Between(0.3, 1.5);
        }

        return true;
    }

    private void PlanMenu(Scene scene)
    {
        if (_settingsOpen)
        {
            if (_random.NextDouble() < 0.5 && IsShown(scene, "VibrationToggle"))
            {
                PlanTap(scene, "VibrationToggle");
            }
            else
            {
                PlanTap(scene, "CloseButton");
                _settingsOpen = false;
            }

            return;
        }

        if (_random.NextDouble() < 0.1 && IsShown(scene, "SettingsButton"))
        {
            PlanTap(scene, "SettingsButton");
            _settingsOpen = true;
            return;
        }

        PlanTap(scene, "StartButton");
    }

    private void PlanPlay(Scene scene)
    {
        var roll = _random.NextDouble();
        if (roll < 0.015)
        {
            Restarted++;
            Runs++;
            _stateSince = scene.Time.UnscaledTotalTime;
            PlanRestart(scene, useKey: _random.NextDouble() < 0.5);
            return;
        }

        if (roll < 0.1)
        {
            PlanClick(RandomPoint(scene), quick: _random.NextDouble() < 0.5);
            return;
        }

        PlanDrag(scene);
    }

    /// <summary>Restarts the run in play (already counted by the caller).</summary>
    private void PlanRestart(Scene scene, bool useKey)
    {
        if (useKey || !IsShown(scene, "RestartButton"))
        {
            _frames.Enqueue((_, raw) => raw.SetKey(Key.R, true));
            _frames.Enqueue((_, raw) => raw.SetKey(Key.R, false));
            return;
        }

        PlanTap(scene, "RestartButton");
    }

    private void PlanDrag(Scene scene)
    {
        var from = RandomPoint(scene);
        var outside = _random.NextDouble() < 0.15;
        var to = outside
            ? new Vector2(_random.NextDouble() < 0.5 ? -60 : scene.Screen.Width + 60, (float)Between(-60, scene.Screen.Height + 60))
            : RandomPoint(scene);
        var steps = _random.Next(2, 40);
        _frames.Enqueue((_, raw) =>
        {
            Move(from, true);
            raw.SetMouseLeft(true);
        });
        for (var i = 1; i <= steps; i++)
        {
            var at = Vector2.Lerp(from, to, i / (float)steps);
            _frames.Enqueue((s, raw) =>
            {
                Move(at, at.X >= 0 && at.Y >= 0 && at.X < s.Screen.Width && at.Y < s.Screen.Height);
                raw.SetMouseLeft(true);
            });
        }

        _frames.Enqueue((_, raw) => raw.SetMouseLeft(false));
        _frames.Enqueue((s, _) => Move(_pointer, true));
    }

    private void PlanTap(Scene scene, string name)
    {
        if (!ScreenTaps.TryGetCentre(scene, name, out var centre))
        {
            return;
        }

        // The raw input takes window pixels.
        PlanClick(scene.Screen.ScreenToWindow(centre), quick: _random.NextDouble() < 0.3);
    }

    private void PlanClick(Vector2 at, bool quick)
    {
        if (quick)
        {
            _frames.Enqueue((_, raw) =>
            {
                Move(at, true);
                raw.SetMouseLeft(false, quickClicks: 1);
            });
            _frames.Enqueue((_, raw) => raw.SetMouseLeft(false));
            return;
        }

        var hold = _random.Next(1, 6);
        for (var i = 0; i < hold; i++)
        {
            _frames.Enqueue((_, raw) =>
            {
                Move(at, true);
                raw.SetMouseLeft(true);
            });
        }

        _frames.Enqueue((_, raw) => raw.SetMouseLeft(false));
    }

    private void Move(Vector2 to, bool isInside)
    {
        _pointer = to;
        _inside = isInside;
    }

    private Vector2 RandomPoint(Scene scene) => new((float)Between(0, scene.Screen.Width - 1), (float)Between(0, scene.Screen.Height - 1));

    private double Between(double min, double max) => min + (_random.NextDouble() * (max - min));

    private static List<string> Top(Dictionary<string, int> counts) =>
        counts.OrderByDescending(p => p.Value).ThenBy(p => p.Key, StringComparer.Ordinal).Take(10)
            .Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Value} x {p.Key}")).ToList();

    private static bool IsShown(Scene scene, string name)
    {
        var obj = scene.Find(name);
        if (obj is null || !obj.ActiveInHierarchy)
        {
            return false;
        }

        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (t.Object.GetComponent<Tovenrik.Runtime.UI.CanvasGroup>() is { } g && (g.Alpha <= 0f || !g.Interactable))
            {
                return false;
            }
        }

        return true;
    }
}
