/*
 * Runs the whole program headless inside the test process with something broken on purpose, then
 * checks the exit code, the printed lines and the files left behind. Tests that need a faulty
 * component enter through AppHost.Run, whose callback lets them plant it in the scene; the store
 * and command line tests go through ProgramOutput.Run with real arguments, and the soak tests call
 * Soak.Play directly. The data folder in _dir is created before each test and deleted after it, so
 * any exception-*.log found there comes from that test's own run. The two components at the end
 * are the planted faults.
 */
using KitchenFling.Game.Flow;
using KitchenFling.Game.Run;
using KitchenFling.Tools.Play;
using KitchenFling.Tools.Soak;
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime.Storage;
using Tovenrik.Runtime;

namespace KitchenFling.App.Tests;

/// <summary>Whole headless runs of the program under faults: a throwing component, a store that cannot be written.</summary>
public sealed class FaultRunTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"kf-app-{Guid.NewGuid():N}");

    /// <summary>
    /// xUnit builds a new instance for each test case, so each case starts with an empty folder
    /// under its own Guid name.
    /// </summary>
    public FaultRunTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void AnUnhandledExceptionWritesAReportSaysWhereInOneLineAndExitsNonZero()
    {
        // Up to 1800 frames, because ThrowsInPlay stays quiet until the run has reached Gameplay;
        // a run that stopped earlier would exit without a crash.
        var options = new AppOptions { Headless = true, DataDir = _dir, Frames = 60 * 30 };
        var console = new ProgramOutput();
        var code = AppHost.Run(
            options,
            (scene, run) =>
            {
                // The real game is built first and its result handed back to the host, so the
                // thrower fails inside a normal run with a level and a state to report.
                var early = GameRunner.Build(scene, run, new GameRunOptions { Headless = true }, null);
                var thrower = new SceneObject("Thrower");
                thrower.AddComponent<ThrowsInPlay>();
                scene.Add(thrower);
                return early;
            },
            output: console.OutWriter,
            error: console.ErrorWriter);

        Assert.Equal(AppHost.CrashExitCode, code);
        // Assert.Single returns the one path it found, with the folder in front; the same path is
        // later looked for in the error line.
        var report = Assert.Single(Directory.GetFiles(_dir, "exception-*.log"));
        Assert.Matches(@"exception-\d{8}T\d{6}\.\d{3}Z\.log$", report);
        var text = File.ReadAllText(report);
        Assert.Contains("Kitchen Fling exception report", text, StringComparison.Ordinal);
        Assert.Matches(@"version: \d+\.\d+", text);
        Assert.Contains("os: ", text, StringComparison.Ordinal);
        Assert.Contains("runtime: .NET", text, StringComparison.Ordinal);
        Assert.Matches(@"state: level 0, state Gameplay, frame \d+", text);
        Assert.Contains("ThrowsInPlay", text, StringComparison.Ordinal);
        // The outer exception and its cause must both be in the report, and the stack must reach
        // down to the method that threw.
        Assert.Contains("System.InvalidOperationException: the thrower threw", text, StringComparison.Ordinal);
        Assert.Contains("System.FormatException: the cause", text, StringComparison.Ordinal);
        Assert.Contains(nameof(ThrowsInPlay.Fail), text, StringComparison.Ordinal);

        var line = Assert.Single(console.ErrorLines, l => l.Contains("exception", StringComparison.OrdinalIgnoreCase));
        Assert.Contains(report, line, StringComparison.Ordinal);
        // A line starting with "at " would be a stack frame: the stack goes to the report, while
        // standard error gets just the one line with its path.
        Assert.DoesNotContain(console.ErrorLines, l => l.StartsWith("at ", StringComparison.Ordinal));
    }

    [Fact]
    public void AnExceptionTheCodeHandledAndLoggedIsNoCrash()
    {
        var options = new AppOptions { Headless = true, DataDir = _dir, Frames = 30 };
        var console = new ProgramOutput();
        var code = AppHost.Run(
            options,
            (scene, _) =>
            {
                var o = new SceneObject("Handles");
                // The component throws and catches within OnStart, so 30 frames are plenty, and no
                // game is built (the callback returns null).
                o.AddComponent<LogsAHandledException>();
                scene.Add(o);
                return null;
            },
            output: console.OutWriter,
            error: console.ErrorWriter);

        Assert.Equal(0, code);
        Assert.Empty(Directory.GetFiles(_dir, "exception-*.log"));
        Assert.Contains("handled it", console.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first value only labels the case in the test's name; the second picks the branch that
    /// breaks the store.
    /// </summary>
    public static TheoryData<string, string> StoreFaults => new()
    {
        { "the store is a folder", "folder" },
        { "the disk is full", "full" },
    };

    [Theory]
    [MemberData(nameof(StoreFaults))]
    public void AStoreThatCannotBeWrittenDuringPlayCostsOneLineAndTheRunGoesOn(string what, string how)
    {
        _ = what;
        // In the "folder" case this is null, which a using declaration accepts, and the test falls
        // back to _dir.
        using var disk = how == "full" ? SmallDisk.TryMount(256) : null;
        // Only the "full" case can be skipped: it needs a mount that the machine may not permit.
        Assert.SkipWhen(how == "full" && disk is null, "needs a small disk of its own (root, and leave to mount a tmpfs)");
        var dir = disk?.Path ?? _dir;
        if (disk is not null)
        {
            disk.Fill();
        }
        else
        {
            // A folder that already has the settings file's name keeps the file from being
            // written, while the data folder around it stays usable.
            Directory.CreateDirectory(Path.Combine(_dir, SettingsStore.FileName));
        }

        // The script lives outside the data folder, since that may be the disk just filled; hence
        // its own cleanup in the finally block.
        var script = Path.Combine(Path.GetTempPath(), $"kf-app-win-{Guid.NewGuid():N}.json");
        File.WriteAllText(script, WinningScript());
        try
        {
            var console = new ProgramOutput();
            var code = console.Run("--headless", "--data-dir", dir, "--script", script);

            Assert.Equal(0, code);
            Assert.Contains("\"run\": \"won\"", console.Out, StringComparison.Ordinal);
            // One warning is expected for the whole run, however many saves fail during it.
            var warnings = console.ErrorLines.Where(l => l.Contains("could not be saved", StringComparison.Ordinal)).ToList();
            Assert.Single(warnings);
            Assert.DoesNotContain(console.ErrorLines, l => l.StartsWith("at ", StringComparison.Ordinal) || l.StartsWith("[exception]", StringComparison.Ordinal));
            Assert.Empty(Directory.GetFiles(dir, "exception-*.log"));
        }
        finally
        {
            File.Delete(script);
        }
    }

    [Fact]
    public void ALevelGivenOnTheCommandLinePlaysThatLevelAndLeavesTheStoredProgress()
    {
        // The block closes the store before the program opens the same folder, so the run meets a
        // stored level index of 1 and is told to play 3 instead.
        using (var store = SettingsStore.Open(_dir))
        {
            store.SetInt(LevelManager.LevelIndexKey, 1);
        }

        var console = new ProgramOutput();
        Assert.Equal(0, console.Run("--headless", "--data-dir", _dir, "--level", "3", "--frames", "400"));

        Assert.Contains("\"state\": \"Gameplay\", \"level\": 3", console.Out, StringComparison.Ordinal);
        using var reopened = SettingsStore.Open(_dir);
        Assert.Equal(1, reopened.GetInt(LevelManager.LevelIndexKey));
    }

    [Fact]
    public void ADataFolderThatCannotBeMadeLeavesTheGameOnMemoryWithOneLine()
    {
        // No folder can be created below a regular file, so this path fails whatever rights the
        // test runs with.
        var file = Path.Combine(_dir, "a-file");
        File.WriteAllText(file, "x");
        var console = new ProgramOutput();
        Assert.Equal(0, console.Run("--headless", "--data-dir", Path.Combine(file, "data"), "--frames", "200"));
        Assert.Single(console.ErrorLines, l => l.Contains("cannot use the data folder", StringComparison.Ordinal));
    }

    [Fact]
    public void ASoakWithTheSameSeedPlaysTheSameRuns()
    {
        var levels = LevelCatalog.Templates(LevelCatalog.ReadFolder(LevelCatalog.DefaultFolder));
        var first = Soak.Play(levels, runs: 6, seed: 11);
        var again = Soak.Play(levels, runs: 6, seed: 11);

        Assert.Equal(6, first.Runs);
        Assert.Equal(0, first.Exceptions);
        // The totals are compared as one tuple; Frames is the most sensitive of them, as a run
        // that drifts apart usually ends on a different frame.
        Assert.Equal((first.Won, first.Lost, first.Restarted, first.NeverEnded, first.Frames), (again.Won, again.Lost, again.Restarted, again.NeverEnded, again.Frames));
    }

    [Fact]
    public void ASoakCountsTheExceptionsOfItsRuns()
    {
        var levels = LevelCatalog.Templates(LevelCatalog.ReadFolder(LevelCatalog.DefaultFolder));
        // The factory runs anew for each build, so each run gets its own copy of the first level
        // with a thrower on its root.
        var broken = new Template(levels[0].Name, () =>
        {
            var root = levels[0].Build();
            root.AddComponent<ThrowsInPlay>();
            return root;
        });

        var result = Soak.Play([broken], runs: 2, seed: 3);

        // More than zero rather than an exact count, because the thrower throws again on each
        // frame spent in Gameplay.
        Assert.True(result.Exceptions > 0);
        Assert.Contains(result.FirstExceptions, l => l.Contains("the thrower threw", StringComparison.Ordinal));
    }

    /// <summary>A tap on the start button, then the first level's stored winning drags.</summary>
    private static string WinningScript()
    {
        // The first level must carry a definition with a stored solution; without one this fails
        // on a null.
        var entry = LevelCatalog.ReadFolder(LevelCatalog.DefaultFolder)[0];
        var drags = PlayScripts.DragsOf(entry.Definition!.Solution!);
        // The drags are shifted to begin one sixtieth of a second after the tap at 3.5, at about
        // 3.517, so the game is started before the first drag.
        var json = PlayScripts.ToJson(drags, offset: 3.5 + (1 / 60.0));
        // Dropping the opening bracket of the drag array lets its entries follow the tap: "[{a}]"
        // becomes "{a}]" behind the new start. An empty drag list would leave a trailing comma, so
        // the solution needs at least one entry.
        return "[{\"t\": 3.5, \"type\": \"tap\", \"target\": \"StartButton\"}," + json.TrimStart()[1..];
    }
}

/// <summary>Catches an exception of its own on its first frame and logs it.</summary>
public sealed class LogsAHandledException : Component
{
    protected override void OnStart()
    {
        try
        {
            throw new InvalidDataException("bad input");
        }
        catch (InvalidDataException e)
        {
            Log.Exception(e, "handled it");
        }
    }
}

/// <summary>Throws from its per-frame call once the game is in play, with a cause inside.</summary>
public sealed class ThrowsInPlay : Component
{
    protected override void OnUpdate()
    {
        // With no GameManager the comparison is null against Gameplay, which is false, so nothing
        // is thrown before the game exists.
        if (GameManager.Instance?.CurrentGameState == GameState.Gameplay)
        {
            Fail();
        }
    }

    /// <summary>Throws the exception (a method of its own, so the report's stack names it).</summary>
    public static void Fail()
    {
        // The cause is really thrown and caught, not just constructed, so that it has a stack
        // trace of its own when it is wrapped.
        try
        {
            throw new FormatException("the cause");
        }
        catch (FormatException e)
        {
            throw new InvalidOperationException("the thrower threw", e);
        }
    }
}
