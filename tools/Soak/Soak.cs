using System.Globalization;
using KitchenFling.Game.Flow;
using KitchenFling.Game.Run;
using KitchenFling.Game.Screens;
using KitchenFling.Tools.Play;
using KitchenFling.Tools.Progress;
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime.Input;
using Tovenrik.Runtime.Platform;
using Tovenrik.Runtime.Storage;
using Tovenrik.Runtime;

namespace KitchenFling.Tools.Soak;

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
    public static int Run(int runs, int seed, TextWriter output, string? levelsFolder = null, TimeProvider? clock = null)
    {
        ArgumentNullException.ThrowIfNull(output);
        var entries = LevelCatalog.ReadFolder(levelsFolder ?? LevelCatalog.DefaultFolder);
        var templates = LevelCatalog.Templates(entries);
        if (templates.Count == 0)
        {
            output.WriteLine("error: no playable level");
            return 1;
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"soak: {runs} runs, seed {seed}, {templates.Count} levels, a run never ends when its body lies still at {RunCapSeconds:0} s of game time or at {RunHardCapSeconds:0} s"));
        var bar = ProgressBar.For(output, "soak", runs, "runs", clock);
        var result = Play(templates, runs, seed, (counted, detail) => bar.Report(counted, detail));
        bar.Finish();
        Print(result, output);
        return result.IsClean ? 0 : 1;
    }

    /// <summary>
    /// Plays the soak and returns what it found; <paramref name="progress"/> hears after each run how many were played
    /// and a short text of the frames, exceptions and runs that never ended so far.
    /// </summary>
    public static SoakResult Play(IReadOnlyList<Template> levels, int runs, int seed, Action<int, string>? progress = null) =>
        PlaySession(new SoakSession(levels, SettingsStore.InMemory(), new ManualClock(), new Random(seed), runs) { MeasureHeap = true, Progress = progress });

    /// <summary>
    /// Plays one session of the game: a new scene on <see cref="SoakSession.Store"/> (the player's settings: progress,
    /// coins, the install id), the marketing library in, until <see cref="SoakSession.Runs"/> runs were played.
    /// </summary>
    internal static SoakResult PlaySession(SoakSession session)
    {
        var runs = session.Runs;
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

        // The soak is a host of its own (or the player's): its log lines are counted here, not written out.
        var host = session.Host ?? new HostContext(TextWriter.Null, TextWriter.Null);
        using var current = host.Enter();
        host.Log.WriteToStandardError = false;
        host.Log.AddListener(OnLine);
        var scene = new Scene(session.Store, session.Clock);
        try
        {
            // The game as a player gets it: the marketing library in, with its placeholder ads and level events.
            MarketingRun.Install(scene);
            var game = KitchenGame.Build(scene, session.Levels, withScreenDriver: false);
            KitchenScreens.Build(scene, game);
            if (session.LevelEntries is { } entries)
            {
                MarketingRun.ReportLevels(scene, game, entries);
            }
            else
            {
                var reporter = game.GameManager.Object.AddComponent<LevelAnalyticsReporter>();
                reporter.gameManager = game.GameManager;
                reporter.LevelManager = game.LevelManager;
            }

            var player = new SoakPlayer(session.Random, game);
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
                }
                else if (player.Runs != counted)
                {
                    counted = player.Runs;
                    RunCounted(s);
                }
            };

            // After each run: the heap is measured after warm-up and now and then, progress is told, and the session
            // ends with its last run.
            void RunCounted(Scene s)
            {
                if (session.MeasureHeap && counted == warmAfter)
                {
                    warm = GC.GetTotalMemory(forceFullCollection: true);
                    peak = warm;
                }
                else if (session.MeasureHeap && counted > warmAfter && counted % Math.Max(1, runs / 20) == 0)
                {
                    peak = Math.Max(peak, GC.GetTotalMemory(forceFullCollection: true));
                }

                session.Progress?.Invoke(counted, string.Create(CultureInfo.InvariantCulture, $"{scene.Time.FrameCount} frames, {exceptions} exceptions, {player.NeverEnded} never ended"));
                if (counted >= runs)
                {
                    s.RequestQuit(0);
                }
            }

            // The backend steps the session's clock, so the services' records are stamped with the time as it passes.
            using var backend = new HeadlessBackend(session.Clock);
            _ = MainLoop.Run(scene, backend, run);
            var end = session.MeasureHeap ? GC.GetTotalMemory(forceFullCollection: true) : 0;
            if (warm == 0)
            {
                warm = end;
            }

            return new SoakResult(player.Runs, player.Won, player.Lost, player.Restarted, player.NeverEnded, player.NeverEndedFarOut, player.Stuck, player.StuckPlaces, player.RanLong, player.LongestRun, player.AdsSeen, player.AdsClosed, player.StalledOn, exceptions, scene.Time.FrameCount, scene.Time.UnscaledTotalTime, warm, end, Math.Max(peak, end), firstExceptions, player.StuckInside);
        }
        finally
        {
            host.Log.RemoveListener(OnLine);
            (scene.PhysicsModule as IDisposable)?.Dispose();
        }
    }

    internal static void Print(SoakResult r, TextWriter output)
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

        if (r.EndMemory == 0)
        {
            output.WriteLine(string.Create(inv, $"memory: not measured by sessions; process working set {Mib(Environment.WorkingSet)} MiB"));
        }
        else
        {
            output.WriteLine(string.Create(inv, $"memory: {Mib(r.WarmMemory)} MiB after warm-up, {Mib(r.EndMemory)} MiB at the end ({Mib(r.EndMemory - r.WarmMemory):+0.00;-0.00;0.00} MiB), peak {Mib(r.PeakMemory)} MiB (managed heap after a full collection); process working set {Mib(Environment.WorkingSet)} MiB"));
        }

        output.WriteLine(r.IsClean ? "soak ok" : "soak found faults");
    }

    private static string Mib(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.00", CultureInfo.InvariantCulture);
}
