/*
 * Runs whole programs through ProgramHost.Run inside the test process and checks what is left
 * behind: the exit code, the data folder, the log, the settings store and the two output streams.
 * Options gives a headless run of 30 frames with its output caught in writers, and each test
 * changes what it needs. The second argument of Run builds the scene; returning null lets the
 * frames run, a number ends the run with that exit code. Small components inside the class count
 * frames or throw, and results are read after Run has returned.
 */
using System.Text;
using Tovenrik.Runtime.Assets;
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime.Hosting;
using Tovenrik.Runtime.Platform;
using Tovenrik.Runtime.Storage;

namespace Tovenrik.Runtime.Tests.Hosting;

/// <summary>The runtime's program host: what a program of a few lines gets, headless, in this process.</summary>
public sealed class ProgramHostTests : IDisposable
{
    private static readonly HostSettings Product = new("Probe Game", "probe-game", "PROBEGAME_DATA_DIR", "Probe Game");

    /// <summary>
    /// Not created here, since making the data folder is part of what a run has to do.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "program-host-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter _out = new(new StringBuilder());
    private readonly StringWriter _err = new(new StringBuilder());

    public void Dispose()
    {
        // Not every run leaves a folder behind: the one without a display ends early, and deleting
        // a missing folder would throw.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [Fact]
    public void AProgramOfAFewLinesRunsHeadlessWithItsDataFolderLogStoreAndEventLines()
    {
        HostContext? seen = null;
        var code = ProgramHost.Run(
            Options(o => o.DataFolderReady = host => seen = host),
            (scene, run) =>
            {
                scene.CreateObject("Game").AddComponent<Counter>();
                return null;
            });

        Assert.Equal(0, code);
        Assert.Equal(_dir, seen?.DataFolder);
        Assert.Equal(Path.Combine(_dir, "settings"), seen?.AssetOverrideFolder);
        // Opens the store afresh after the run, so the 30 comes from what was saved, one count for
        // each of the 30 frames. The block closes it before the folder is deleted.
        using (var store = SettingsStore.Open(_dir))
        {
            Assert.Equal(30, store.GetInt(Counter.Key));
        }

        // The log takes its name from the product's "probe-game". The same line also goes to the
        // error writer, while event lines go to the output writer.
        Assert.Contains("counted to 30", File.ReadAllText(Path.Combine(_dir, "probe-game.log")), StringComparison.Ordinal);
        Assert.Contains("\"event\": \"first-frame\"", _out.ToString(), StringComparison.Ordinal);
        Assert.Contains("counted to 30", _err.ToString(), StringComparison.Ordinal);
        // The run must clear the current host, or later code in this process would still find it.
        Assert.Null(HostContext.Current);
    }

    [Fact]
    public void AnExceptionNoCodeHandlesWritesAReportSaysWhereInOneLineAndEndsTheRun()
    {
        // Far more frames than the five the thrower needs, so the run ends by the exception and
        // not by its frame count.
        var code = ProgramHost.Run(Options(o => o.Frames = 600), (scene, _) =>
        {
            scene.CreateObject("Thrower").AddComponent<Thrower>();
            return null;
        });

        Assert.Equal(ProgramHost.CrashExitCode, code);
        var report = Assert.Single(Directory.GetFiles(_dir, "exception-*.log"));
        Assert.Contains("Probe Game exception report", File.ReadAllText(report), StringComparison.Ordinal);
        // The path of the report may appear in one line only, so a reader is told once where to
        // look.
        Assert.Single(_err.ToString().Split('\n'), l => l.Contains(report, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("2.5.0-beta.1", "2.5.0-beta.1")]
    [InlineData(null, "entry")]
    public void TheSceneReportsTheProgramsVersionItsOwnAsBuiltUnlessOneIsGiven(string? given, string expected)
    {
        string? reported = null;
        var code = ProgramHost.Run(Options(o => o.AppVersion = given), (scene, _) =>
        {
            reported = scene.Device.AppVersion;
            return null;
        });

        Assert.Equal(0, code);
        var entry = ProgramHost.EntryVersion();
        Assert.NotNull(entry);
        // A '+' starts the build metadata of a version, which must not be part of what the scene
        // reports.
        Assert.DoesNotContain('+', entry);
        Assert.Equal(expected == "entry" ? entry : expected, reported);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("Run it with --no-window to play without one.")]
    public void WithoutADisplayTheMessageFitsAnyProgramAndCarriesTheProgramsOwnHint(string? hint)
    {
        var built = false;
        var code = ProgramHost.Run(
            Options(o =>
            {
                o.Headless = false;
                // Replaces the check for a display, so the test gives the same result on machines
                // that have one.
                o.DisplayAvailable = static () => false;
                o.NoDisplayHint = hint;
            }),
            (_, _) =>
            {
                built = true;
                return null;
            });

        Assert.Equal(ProgramHost.NoDisplayExitCode, code);
        // The missing display is noticed before the scene is built, so the program's own code does
        // not run at all.
        Assert.False(built);
        var line = Assert.Single(_err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith(ProgramHost.NoDisplayMessage, line, StringComparison.Ordinal);
        Assert.DoesNotContain("--headless", ProgramHost.NoDisplayMessage, StringComparison.Ordinal);
        // The hint follows the general message after one space, on the same line; without a hint
        // nothing is added.
        Assert.Equal(hint is null ? ProgramHost.NoDisplayMessage : ProgramHost.NoDisplayMessage + " " + hint, line);
    }

    [Fact]
    public void ADataFolderThatCannotBeMadeCostsOneWarningAndTheRunGoesOnInMemory()
    {
        Directory.CreateDirectory(_dir);
        var file = Path.Combine(_dir, "a-file");
        File.WriteAllText(file, "x");
        HostContext? seen = null;
        var code = ProgramHost.Run(
            Options(o =>
            {
                // A folder cannot be made beneath a regular file, so this path fails for any user.
                o.DataDir = Path.Combine(file, "data");
                o.DataFolderReady = host => seen = host;
            }),
            (scene, _) =>
            {
                scene.CreateObject("Game").AddComponent<Counter>();
                return null;
            });

        Assert.Equal(0, code);
        // The callback still comes, with no folder in the host. The counter keeps working on
        // settings held in memory.
        Assert.Null(seen!.DataFolder);
        Assert.Single(_err.ToString().Split('\n'), l => l.Contains("cannot use the data folder", StringComparison.Ordinal));
        // Only the test's own file is there, so no log or store was put somewhere else instead.
        Assert.Equal(["a-file"], Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName));
    }

    [Fact]
    public void TheSettingsAssetFolderIsAnOptionAndTheDataFoldersCopyWins()
    {
        var shipped = Path.Combine(_dir, "assets");
        Directory.CreateDirectory(shipped);
        File.WriteAllText(Path.Combine(shipped, "Probe.json"), """{ "Value": 1 }""");
        // The data folder's "settings" subfolder holds the overrides, and it has the same file
        // with the value 2 against the shipped 1.
        Directory.CreateDirectory(Path.Combine(_dir, "data", "settings"));
        File.WriteAllText(Path.Combine(_dir, "data", "settings", "Probe.json"), """{ "Value": 2 }""");
        (string Root, string? Override, int Value) seen = default;
        var code = ProgramHost.Run(
            Options(o =>
            {
                o.DataDir = Path.Combine(_dir, "data");
                o.AssetFolder = shipped;
            }),
            (_, _) =>
            {
                // Read while the scene is being built, because the roots belong to the run and are
                // put back when it ends.
                seen = (SettingsAssets.Root, SettingsAssets.OverrideRoot, SettingsAssets.Load<ProbeAsset>("Probe").Value!.Value);
                // A number instead of null ends the run at once and becomes its exit code.
                return 5;
            });

        Assert.Equal(5, code);
        Assert.Equal((shipped, Path.Combine(_dir, "data", "settings"), 2), seen);
        // After the run the root is the default folder again, not the one from the options.
        Assert.Equal(HostContext.ShippedAssetFolder, SettingsAssets.Root);
    }

    private HostOptions Options(Action<HostOptions>? change = null)
    {
        var o = new HostOptions
        {
            Product = Product,
            Headless = true,
            DataDir = _dir,
            Frames = 30,
            Output = _out,
            Error = _err,
        };
        // The change comes last, so a test can override any of the values above.
        change?.Invoke(o);
        return o;
    }

    /// <summary>Counts frames into the store and says so in the log when the scene ends.</summary>
    private sealed class Counter : Component
    {
        public const string Key = "Frames";

        /// <summary>
        /// The handler reads the count when the scene shuts down, not now, so the line tells the
        /// final number.
        /// </summary>
        protected internal override void OnCreate() => Scene.ShuttingDown += () => Log.Info($"counted to {Scene.Settings.GetInt(Key)}");

        /// <summary>
        /// A key not yet stored reads as 0, so the first frame stores 1 and the count equals the
        /// frames run.
        /// </summary>
        protected internal override void OnUpdate() => Scene.Settings.SetInt(Key, Scene.Settings.GetInt(Key) + 1);
    }

    private sealed class Thrower : Component
    {
        /// <summary>
        /// Waits for frame 5, so the exception comes out of a running frame loop and not out of
        /// building the scene.
        /// </summary>
        protected internal override void OnUpdate()
        {
            if (Scene.Time.FrameCount == 5)
            {
                throw new InvalidOperationException("thrown on frame 5");
            }
        }
    }

    /// <summary>A settings asset of one value.</summary>
    public sealed class ProbeAsset
    {
        /// <summary>
        /// Public and settable so that the JSON loader can fill it from the "Value" entry.
        /// </summary>
        public int Value { get; set; }
    }
}
