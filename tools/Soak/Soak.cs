using System.Globalization;
using System.Numerics;
using KitchenFling.Game.Flow;
using KitchenFling.Game.Run;
using KitchenFling.Game.Screens;
using KitchenFling.Game.World;
using KitchenFling.Tools.Play;
using Tovenrik.MarketingSDK;
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime.Input;
using Tovenrik.Runtime.Platform;
using Tovenrik.Runtime.Storage;
using Tovenrik.Runtime;

namespace KitchenFling.Tools.Soak;

/// <summary>What a soak found.</summary>
/// <param name="Runs">Runs played (each from the start of play to its finish screen, a restart, or the cap).</param>
/// <param name="Won">Runs that ended on the success screen.</param>
/// <param name="Lost">Runs that ended on the failure screen.</param>
/// <param name="Restarted">Runs the player restarted.</param>
/// <param name="NeverEnded">Runs that did not end: at <see cref="Soak.RunCapSeconds"/> of game time their body had lain still for ten seconds, or they reached <see cref="Soak.RunHardCapSeconds"/>.</param>
/// <param name="NeverEndedFarOut">Of those, the runs whose body was then far outside the level (fallen out of it).</param>
/// <param name="Stuck">Runs lost because the body got stuck where no fling could move it.</param>
/// <param name="StuckPlaces">Where bodies got stuck, most frequent first: a count, the level index and the place (world units).</param>
/// <param name="RanLong">Runs that went past <see cref="Soak.RunCapSeconds"/> with the body still moving, played on up to <see cref="Soak.RunHardCapSeconds"/>.</param>
/// <param name="LongestRun">Game seconds of the longest run played.</param>
/// <param name="AdsSeen">Placeholder ad screens that came up over the game (each closed by the player before play went on).</param>
/// <param name="AdsClosed">Of those, the ones closed.</param>
/// <param name="Stalled">What kept the player on one screen past the cap (an ad that would not close, a screen that would not leave), or null; the soak stops there.</param>
/// <param name="Exceptions">Exceptions caught by the engine's guards.</param>
/// <param name="Frames">Frames stepped.</param>
/// <param name="GameSeconds">Game time played (unscaled seconds).</param>
/// <param name="WarmMemory">Managed heap after warm-up (bytes, after a full collection).</param>
/// <param name="EndMemory">Managed heap at the end (bytes, after a full collection).</param>
/// <param name="PeakMemory">Highest of the heap samples taken after warm-up (bytes).</param>
/// <param name="FirstExceptions">The first few exception lines, for the report.</param>
/// <param name="StuckInside">Where the runs that never ended with the body still near the level were, most frequent first: a count, the level index, the body's position (world units) and state.</param>
public sealed record SoakResult(
    int Runs,
    int Won,
    int Lost,
    int Restarted,
    int NeverEnded,
    int NeverEndedFarOut,
    int Stuck,
    IReadOnlyList<string> StuckPlaces,
    int RanLong,
    double LongestRun,
    int AdsSeen,
    int AdsClosed,
    string? Stalled,
    int Exceptions,
    long Frames,
    double GameSeconds,
    long WarmMemory,
    long EndMemory,
    long PeakMemory,
    IReadOnlyList<string> FirstExceptions,
    IReadOnlyList<string> StuckInside)
{
    /// <summary>True when nothing threw, every run ended and no screen stalled.</summary>
    public bool IsClean => Exceptions == 0 && NeverEnded == 0 && Stalled is null;
}

/// <summary>
/// Plays many headless runs in one scene through the real screens, with seeded random input: taps on the screens'
/// buttons (some as quick clicks), drags of random length and speed (some released outside the window), random taps
/// during play, and restarts (the R key or the restart button). The game is the one a player gets, the marketing
/// library in: the player closes each placeholder ad that covers the game, and the time it was up counts towards no
/// cap. It counts exceptions and runs that never end (a run whose body has lain still for ten seconds when it reaches
/// <see cref="RunCapSeconds"/> of game time, or any run at <see cref="RunHardCapSeconds"/>; then it is restarted), and
/// measures the managed heap after warm-up and at the end.
/// </summary>
public static class Soak
{
    /// <summary>Game seconds after which a run whose body lies still counts as one that never ends.</summary>
    public const double RunCapSeconds = 60;

    /// <summary>Game seconds after which any run counts as one that never ends, its body still moving or not.</summary>
    public const double RunHardCapSeconds = 300;

    /// <summary>Frames of 1/60 s stepped per headless frame.</summary>
    public const double FrameSeconds = 1.0 / 60.0;

    /// <summary>Plays <paramref name="runs"/> runs with input from <paramref name="seed"/>, prints the report; 1 when any fault was found.</summary>
    public static int Run(int runs, int seed, TextWriter output, string? levelsFolder = null)
    {
        var entries = LevelCatalog.ReadFolder(levelsFolder ?? LevelCatalog.DefaultFolder);
        var templates = LevelCatalog.Templates(entries);
        if (templates.Count == 0)
        {
            output.WriteLine("error: no playable level");
            return 1;
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"soak: {runs} runs, seed {seed}, {templates.Count} levels, a run never ends when its body lies still at {RunCapSeconds:0} s of game time or at {RunHardCapSeconds:0} s"));
        var result = Play(templates, runs, seed, progress: line => output.WriteLine(line));
        Print(result, output);
        return result.IsClean ? 0 : 1;
    }

    /// <summary>Plays the soak and returns what it found; <paramref name="progress"/> gets a line every tenth of the runs.</summary>
    public static SoakResult Play(IReadOnlyList<Template> levels, int runs, int seed, Action<string>? progress = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(runs, 1);
        var exceptions = 0;
        var firstExceptions = new List<string>();
        void OnLine(LogEntry e)
        {
            if (e.Level == Tovenrik.Runtime.Diagnostics.LogLevel.Exception)
            {
                Interlocked.Increment(ref exceptions);
                lock (firstExceptions)
                {
                    if (firstExceptions.Count < 5)
                    {
                        firstExceptions.Add(e.Message.Split('\n')[0]);
                    }
                }
            }
        }

        var wasWriting = Log.WriteToStandardError;
        Log.WriteToStandardError = false;
        Log.AddListener(OnLine);
        var scene = new Scene(SettingsStore.InMemory(), new ManualClock());
        try
        {
            // The game as a player gets it: the marketing library in, with its placeholder ads and level events.
            MarketingRun.Install(scene);
            var game = KitchenGame.Build(scene, levels, withScreenDriver: false);
            KitchenScreens.Build(scene, game);
            var reporter = game.GameManager.Object.AddComponent<LevelAnalyticsReporter>();
            reporter.gameManager = game.GameManager;
            reporter.levelManager = game.LevelManager;
            var player = new SoakPlayer(new Random(seed), game);
            InputReader.Of(scene).RawSource = player;

            var run = new RunOptions { Width = HeadlessPlay.Width, Height = HeadlessPlay.Height, HeadlessFrameSeconds = FrameSeconds };
            var warmAfter = Math.Clamp(runs / 10, 1, 200);
            long warm = 0, peak = 0;
            var counted = 0;
            run.AfterFrame = s =>
            {
                player.AfterFrame(s);
                if (player.Stalled > 0)
                {
                    // A screen the player cannot leave ends every run that would follow: report what was found.
                    s.RequestQuit(0);
                    return;
                }

                if (player.Runs == counted)
                {
                    return;
                }

                counted = player.Runs;
                if (counted == warmAfter)
                {
                    warm = GC.GetTotalMemory(forceFullCollection: true);
                    peak = warm;
                }
                else if (counted > warmAfter && counted % Math.Max(1, runs / 20) == 0)
                {
                    peak = Math.Max(peak, GC.GetTotalMemory(forceFullCollection: true));
                }

                if (progress is not null && counted % Math.Max(1, runs / 10) == 0)
                {
                    progress(string.Create(CultureInfo.InvariantCulture, $"  {counted} runs, {scene.Time.FrameCount} frames, {exceptions} exceptions, {player.NeverEnded} never ended"));
                }

                if (counted >= runs)
                {
                    s.RequestQuit(0);
                }
            };

            using var backend = new HeadlessBackend();
            _ = MainLoop.Run(scene, backend, run);
            var end = GC.GetTotalMemory(forceFullCollection: true);
            if (warm == 0)
            {
                warm = end;
            }

            return new SoakResult(player.Runs, player.Won, player.Lost, player.Restarted, player.NeverEnded, player.NeverEndedFarOut, player.Stuck, player.StuckPlaces, player.RanLong, player.LongestRun, player.AdsSeen, player.AdsClosed, player.StalledOn, exceptions, scene.Time.FrameCount, scene.Time.UnscaledTotalTime, warm, end, Math.Max(peak, end), firstExceptions, player.StuckInside);
        }
        finally
        {
            Log.RemoveListener(OnLine);
            Log.WriteToStandardError = wasWriting;
            (scene.PhysicsModule as IDisposable)?.Dispose();
        }
    }

    private static void Print(SoakResult r, TextWriter output)
    {
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(inv, $"runs: {r.Runs} (won {r.Won}, lost {r.Lost}, restarted {r.Restarted}, never ended {r.NeverEnded}, {r.NeverEndedFarOut} of them with the body far outside the level)"));
        foreach (var line in r.StuckInside)
        {
            output.WriteLine($"  never ended near the level: {line}");
        }

        output.WriteLine(string.Create(inv, $"stuck: {r.Stuck} runs lost with the body stuck where no fling could move it"));
        foreach (var line in r.StuckPlaces)
        {
            output.WriteLine($"  stuck: {line}");
        }

        output.WriteLine(string.Create(inv, $"long runs: {r.RanLong} went past {Soak.RunCapSeconds:0} s with the body still moving; the longest run lasted {r.LongestRun:0.0} s"));
        output.WriteLine(string.Create(inv, $"ads: {r.AdsSeen} shown over the game, {r.AdsClosed} closed by the player"));
        if (r.Stalled is not null)
        {
            output.WriteLine($"stalled: {r.Stalled}; the soak stopped there");
        }

        output.WriteLine(string.Create(inv, $"frames: {r.Frames}, game time {r.GameSeconds:0} s"));
        output.WriteLine(string.Create(inv, $"exceptions: {r.Exceptions}"));
        foreach (var line in r.FirstExceptions)
        {
            output.WriteLine($"  {line}");
        }

        output.WriteLine(string.Create(inv, $"memory: {Mib(r.WarmMemory)} MiB after warm-up, {Mib(r.EndMemory)} MiB at the end ({Mib(r.EndMemory - r.WarmMemory):+0.00;-0.00;0.00} MiB), peak {Mib(r.PeakMemory)} MiB (managed heap after a full collection); process working set {Mib(Environment.WorkingSet)} MiB"));
        output.WriteLine(r.IsClean ? "soak ok" : "soak found faults");
    }

    private static string Mib(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.00", CultureInfo.InvariantCulture);
}

/// <summary>The soak's random player: it fills the raw input each frame and keeps the run count.</summary>
internal sealed class SoakPlayer : IRawInputSource
{
    private static readonly string[] FinishButtons = ["DoneButton", "RetryButton"];

    private readonly Random random;
    private readonly KitchenGameObjects game;
    private readonly Queue<Action<Scene, RawInput>> frames = new();
    private readonly Dictionary<string, int> stuckAt = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> stuckPlaces = new(StringComparer.Ordinal);
    private GameState seen = GameState.None;
    private double stateSince;
    private double nextActionAt;
    private bool settingsOpen;
    private Vector2 pointer = new(270, 480);
    private bool inside = true;
    private DummyInterstitialAd? interstitial;
    private DummyRewardedAd? rewarded;
    private double? coveredSince;
    private double nextCoverSearch;
    private readonly Queue<Vector3> trail = new();
    private bool runLong;
    private double? runOverSince;

    public SoakPlayer(Random random, KitchenGameObjects game)
    {
        this.random = random;
        this.game = game;
        if (game.PlayerManager.GetComponent<StuckWatch>() is { } watch)
        {
            watch.BodyStuck += at =>
            {
                var where = string.Create(CultureInfo.InvariantCulture, $"level {game.LevelManager.BuiltIndex} at ({at.X:0.0}, {at.Y:0.0})");
                stuckPlaces[where] = stuckPlaces.GetValueOrDefault(where) + 1;
                Stuck++;
            };
        }
    }

    /// <summary>Runs lost because the body was stuck where no fling could move it.</summary>
    public int Stuck { get; private set; }

    /// <summary>Where bodies got stuck, most frequent first, each with its count (at most ten).</summary>
    public IReadOnlyList<string> StuckPlaces => Top(stuckPlaces);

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
    public IReadOnlyList<string> StuckInside => Top(stuckAt);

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
        if (frames.Count > 0)
        {
            frames.Dequeue()(scene, raw);
        }
        else
        {
            raw.SetMouseLeft(false);
            raw.SetKey(Key.R, false);
        }

        raw.MousePosition = pointer;
        raw.MouseInsideWindow = inside;
    }

    /// <summary>Looks at the state after a frame: counts ended runs and plans the next input.</summary>
    public void AfterFrame(Scene scene)
    {
        var now = scene.Time.UnscaledTotalTime;
        var state = game.GameManager.CurrentGameState;
        if (state != seen)
        {
            if (seen == GameState.Gameplay)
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

            seen = state;
            stateSince = now;
            runLong = false;
            nextActionAt = now + Between(0.1, 0.8);
            frames.Clear();
            settingsOpen = false;
        }

        if (state != GameState.Gameplay || game.GameplayController.IsActive)
        {
            runOverSince = null;
        }
        else
        {
            runOverSince ??= now;
        }

        if (state != GameState.Gameplay || coveredSince is not null)
        {
            trail.Clear();
        }
        else if (scene.Time.FrameCount % TrailEvery == 0)
        {
            if (trail.Count == TrailLength)
            {
                trail.Dequeue();
            }

            trail.Enqueue(game.PlayerManager.Transform.Position);
        }

        if (FollowCover(scene, now))
        {
            return;
        }

        if (frames.Count > 0 || now < nextActionAt)
        {
            return;
        }

        if (state != GameState.Gameplay && now - stateSince >= Soak.RunCapSeconds)
        {
            Stalled++;
            StalledOn = string.Create(CultureInfo.InvariantCulture, $"the {state} screen lasted {now - stateSince:0} s");
            return;
        }

        switch (state)
        {
            case GameState.Menu:
                PlanMenu(scene);
                break;
            case GameState.Gameplay:
                var played = now - stateSince;
                if (played >= Soak.RunCapSeconds && (played >= Soak.RunHardCapSeconds || !(BodyMovedLately() || ResultOnItsWay(now))))
                {
                    NeverEnded++;
                    var at = game.PlayerManager.Transform.Position;
                    if (MathF.Abs(at.X) > FarOut || MathF.Abs(at.Y) > FarOut)
                    {
                        NeverEndedFarOut++;
                    }
                    else
                    {
                        var where = string.Create(CultureInfo.InvariantCulture, $"level {game.LevelManager.BuiltIndex}, body at ({at.X:0.0}, {at.Y:0.0}), {game.LevelManager.CurrentLevelComponent?.DeadEnemyCount ?? 0} of {game.LevelManager.currentLevelInfo.enemyCount} enemies dead{(game.PlayerManager.rb.IsKinematic ? ", body kinematic" : string.Empty)}{(game.PlayerManager.brokoli.isDead ? ", body dead" : string.Empty)}{(game.InputController.enabledInput ? string.Empty : ", input off")}{(game.GameplayController.IsActive ? string.Empty : ", run over")}{(played >= Soak.RunHardCapSeconds ? ", still moving" : string.Empty)}");
                        stuckAt[where] = stuckAt.GetValueOrDefault(where) + 1;
                    }

                    Runs++;
                    stateSince = now;
                    PlanRestart(scene, useKey: true);
                }
                else
                {
                    if (played >= Soak.RunCapSeconds && !runLong)
                    {
                        // The body still moves under the flings: the run can still be won or lost, so it goes on.
                        runLong = true;
                        RanLong++;
                    }

                    LongestRun = Math.Max(LongestRun, played);
                    PlanPlay(scene);
                }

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

        nextActionAt = now + Between(0.05, 1.2);
    }

    /// <summary>
    /// True while the run is over (won or lost) and its result screen is still on its way: it comes
    /// <see cref="GameplayController.ResultDelay"/> seconds after the end, so the player waits for it a little longer.
    /// </summary>
    private bool ResultOnItsWay(double now) =>
        runOverSince is { } since && now - since < GameplayController.ResultDelay + ResultPatience;

    /// <summary>True when the body went more than <see cref="MovingSpread"/> from where it is now in the last ten seconds of play.</summary>
    private bool BodyMovedLately()
    {
        if (trail.Count < TrailLength)
        {
            // Not ten seconds of play seen yet (an ad was up): too soon to tell.
            return true;
        }

        var at = game.PlayerManager.Transform.Position;
        foreach (var p in trail)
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
        if ((interstitial is null || rewarded is null || interstitial.IsDestroyed || rewarded.IsDestroyed) && now >= nextCoverSearch)
        {
            // The library makes its screens once, when its ad platform starts; without them, look again now and then.
            interstitial = scene.FindFirst<DummyInterstitialAd>(includeInactive: true);
            rewarded = scene.FindFirst<DummyRewardedAd>(includeInactive: true);
            nextCoverSearch = now + 1.0;
        }

        var up = interstitial is { IsShowing: true } || rewarded is { IsShowing: true };
        if (!up)
        {
            if (coveredSince is { } since)
            {
                AdsClosed++;
                stateSince += now - since;
                coveredSince = null;
                frames.Clear();
                nextActionAt = now + Between(0.1, 0.8);
            }

            return false;
        }

        if (coveredSince is null)
        {
            AdsSeen++;
            coveredSince = now;
            frames.Clear();
            nextActionAt = now + Between(0.3, 2.5);
        }

        if (now - coveredSince >= Soak.RunCapSeconds)
        {
            Stalled++;
            StalledOn = string.Create(CultureInfo.InvariantCulture, $"an ad stayed up for {now - coveredSince:0} s");
            return true;
        }

        if (frames.Count == 0 && now >= nextActionAt)
        {
            var name = interstitial is { IsShowing: true } ? "InterstitialCloseButton" : random.NextDouble() < 0.5 ? "RewardedCloseButton" : "RewardedClaimButton";
            PlanTap(scene, name);
            nextActionAt = now + Between(0.3, 1.5);
        }

        return true;
    }

    private void PlanMenu(Scene scene)
    {
        if (settingsOpen)
        {
            if (random.NextDouble() < 0.5 && IsShown(scene, "VibrationToggle"))
            {
                PlanTap(scene, "VibrationToggle");
            }
            else
            {
                PlanTap(scene, "CloseButton");
                settingsOpen = false;
            }

            return;
        }

        if (random.NextDouble() < 0.1 && IsShown(scene, "SettingsButton"))
        {
            PlanTap(scene, "SettingsButton");
            settingsOpen = true;
            return;
        }

        PlanTap(scene, "StartButton");
    }

    private void PlanPlay(Scene scene)
    {
        var roll = random.NextDouble();
        if (roll < 0.015)
        {
            Restarted++;
            Runs++;
            stateSince = scene.Time.UnscaledTotalTime;
            PlanRestart(scene, useKey: random.NextDouble() < 0.5);
            return;
        }

        if (roll < 0.1)
        {
            PlanClick(RandomPoint(scene), quick: random.NextDouble() < 0.5);
            return;
        }

        PlanDrag(scene);
    }

    /// <summary>Restarts the run in play (already counted by the caller).</summary>
    private void PlanRestart(Scene scene, bool useKey)
    {
        if (useKey || !IsShown(scene, "RestartButton"))
        {
            frames.Enqueue((_, raw) => raw.SetKey(Key.R, true));
            frames.Enqueue((_, raw) => raw.SetKey(Key.R, false));
            return;
        }

        PlanTap(scene, "RestartButton");
    }

    private void PlanDrag(Scene scene)
    {
        var from = RandomPoint(scene);
        var outside = random.NextDouble() < 0.15;
        var to = outside
            ? new Vector2(random.NextDouble() < 0.5 ? -60 : scene.Screen.Width + 60, (float)Between(-60, scene.Screen.Height + 60))
            : RandomPoint(scene);
        var steps = random.Next(2, 40);
        frames.Enqueue((_, raw) =>
        {
            Move(from, true);
            raw.SetMouseLeft(true);
        });
        for (var i = 1; i <= steps; i++)
        {
            var at = Vector2.Lerp(from, to, i / (float)steps);
            frames.Enqueue((s, raw) =>
            {
                Move(at, at.X >= 0 && at.Y >= 0 && at.X < s.Screen.Width && at.Y < s.Screen.Height);
                raw.SetMouseLeft(true);
            });
        }

        frames.Enqueue((_, raw) => raw.SetMouseLeft(false));
        frames.Enqueue((s, _) => Move(pointer, true));
    }

    private void PlanTap(Scene scene, string name)
    {
        if (!ScreenTaps.TryGetCentre(scene, name, out var centre))
        {
            return;
        }

        // Screen pixels have y up; the raw input has window pixels with y down.
        PlanClick(new Vector2(centre.X, scene.Screen.Height - centre.Y), quick: random.NextDouble() < 0.3);
    }

    private void PlanClick(Vector2 at, bool quick)
    {
        if (quick)
        {
            frames.Enqueue((_, raw) =>
            {
                Move(at, true);
                raw.SetMouseLeft(false, quickClicks: 1);
            });
            frames.Enqueue((_, raw) => raw.SetMouseLeft(false));
            return;
        }

        var hold = random.Next(1, 6);
        for (var i = 0; i < hold; i++)
        {
            frames.Enqueue((_, raw) =>
            {
                Move(at, true);
                raw.SetMouseLeft(true);
            });
        }

        frames.Enqueue((_, raw) => raw.SetMouseLeft(false));
    }

    private void Move(Vector2 to, bool isInside)
    {
        pointer = to;
        inside = isInside;
    }

    private Vector2 RandomPoint(Scene scene) => new((float)Between(0, scene.Screen.Width - 1), (float)Between(0, scene.Screen.Height - 1));

    private double Between(double min, double max) => min + (random.NextDouble() * (max - min));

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
