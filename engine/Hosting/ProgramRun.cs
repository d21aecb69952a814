using System.Diagnostics;
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime.Platform;
using Tovenrik.Runtime.Storage;

namespace Tovenrik.Runtime.Hosting;

/// <summary>One run of <see cref="ProgramHost.Run"/>, step by step: each step is one method, called in order by <see cref="Run"/>.</summary>
internal sealed class ProgramRun
{
    private readonly HostOptions _options;
    private readonly Func<Scene, RunOptions, int?> _build;
    private readonly HostContext _host;
    private readonly TimeProvider _clock;
    private Scene? _scene;
    private CrashReporter? _reporter;
    private DataFolder? _folder;
    private SignalStop? _signals;

    public ProgramRun(HostOptions options, Func<Scene, RunOptions, int?> build)
    {
        _options = options;
        _build = build;
        _host = new HostContext(options.Output, options.Error);
        _clock = options.Clock ?? TimeProvider.System;
    }

    /// <summary>The run: display, host, data folder, crash reports, store, scene and backend, signals, loop.</summary>
    public int Run()
    {
        if (!_options.Headless && !(_options.DisplayAvailable ?? RaylibBackend.HasDisplay)())
        {
            return NoDisplay();
        }

        using var current = _host.Enter();
        _host.EventLines.Enabled = _options.EventLines ?? _options.Headless;
        try
        {
            if (!PrepareDataFolder())
            {
                return ProgramHost.AlreadyRunningExitCode;
            }

            InstallCrashReports();
            return RunScene();
        }
        finally
        {
            // Until here, the window closed and the store with it, a signal still ends a shutdown that hangs.
            _signals?.Dispose();
            RemoveCrashReports();
            Log.CloseFile();
            _folder?.Dispose();
        }
    }

    private int RunScene()
    {
        try
        {
            using var store = OpenStore();
            var run = MakeRunOptions();
            using IPlatformBackend backend = _options.Headless ? new HeadlessBackend() : new RaylibBackend();
            var (scene, early) = BuildScene(store, run, backend);
            if (scene is null)
            {
                return NoDisplay();
            }

            if (early is { } stop)
            {
                scene.Shutdown();
                return stop;
            }

            ReportFirstFrame(run);
            return Loop(scene, backend, run);
        }
        catch (Exception e) when (e is not NoDisplayException)
        {
            Log.Unhandled(e, "the main loop");
            return ProgramHost.CrashExitCode;
        }
    }

    private int NoDisplay()
    {
        _host.Error.WriteLine(ProgramHost.NoDisplayLine(_options));
        return ProgramHost.NoDisplayExitCode;
    }

    /// <summary>
    /// Makes the data folder ready (<see cref="DataFolder.Prepare"/>: found, made private, checked, held for this run) and
    /// takes the run's files there: the log file, the settings-asset override folder; then the program's hook. A folder
    /// that cannot be used costs one line, and the run goes on in memory; false when another copy holds the folder
    /// (the run should end without touching anything).
    /// </summary>
    private bool PrepareDataFolder()
    {
        if (_options.AssetFolder is { } assets)
        {
            _host.AssetFolder = assets;
        }

        _folder = DataFolder.Prepare(_options.Product, _options.DataDir, _host.Error, singleCopy: _options.SingleCopy, otherFolderHint: _options.OtherDataFolderHint);
        if (_folder.HeldByAnotherCopy)
        {
            return false;
        }

        _host.DataFolder = _folder.IsUsable ? _folder.Path : null;
        if (_host.DataFolder is { } usable)
        {
            Log.OpenFile(Path.Combine(usable, _options.LogFileName ?? _options.Product.DataFolderName + ".log"));
            if (_options.AssetOverrideFolderName is { } overrides)
            {
                _host.AssetOverrideFolder = Path.Combine(usable, overrides);
            }
        }

        _options.DataFolderReady?.Invoke(_host);
        return true;
    }

    /// <summary>Crash reports into the data folder (the temporary folder without one), for the log's guards and for other threads.</summary>
    private void InstallCrashReports()
    {
        _reporter = new CrashReporter(
            _host.DataFolder ?? Path.GetTempPath(),
            _options.Product,
            new DeviceInfo().AppVersion,
            () => _scene is null ? "starting" : CrashState.Describe(_scene),
            _clock,
            _host.Error);
        _reporter.Reported += (_, _) => _scene?.RequestQuit(ProgramHost.CrashExitCode);
        Log.SetExceptionReporter(_reporter.Report);
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
    }

    private void RemoveCrashReports()
    {
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
        Log.SetExceptionReporter(null);
    }

    private void OnUnhandled(object? sender, UnhandledExceptionEventArgs e)
    {
        if (e.ExceptionObject is Exception ex && _reporter is { } reporter)
        {
            _host.Error.WriteLine($"[exception] unhandled {ex.GetType().FullName}: {SafeText.Escape(ex.Message)}; {SafeText.Escape(reporter.Report(ex, "a thread of the program"))}");
        }
    }

    private SettingsStore OpenStore() => _host.DataFolder is { } folder ? SettingsStore.Open(folder) : SettingsStore.InMemory();

    private RunOptions MakeRunOptions() => new()
    {
        Frames = _options.Frames,
        ScreenshotPath = _options.Screenshot,
        Width = _options.Width,
        Height = _options.Height,
        SizeGiven = _options.SizeGiven,
        Fullscreen = _options.Fullscreen,
        Antialias = _options.Antialias,
        RememberWindow = _options.RememberWindow && !_options.Headless,
        Title = _options.Product.WindowTitle,
    };

    private Scene MakeScene(SettingsStore store)
    {
        var made = new Scene(store, _clock);
        made.Device.ProductName = _options.Product.ProductName;
        var record = _options.RecordUrls ?? _options.Headless;
        UrlOpener.Use(made, record ? new RecordingUrlOpener() : new SystemUrlOpener());
        _scene = made;
        return made;
    }

    /// <summary>
    /// Makes the scene and lets the program build it. In a window the window opens on this thread while the scene is made
    /// and built on the thread pool: opening touches no scene, and the build touches no window, so the two waits
    /// overlap; the remembered window size is read first, before the build may write the store. A null scene means
    /// the window found no display.
    /// </summary>
    private (Scene? Scene, int? Early) BuildScene(SettingsStore store, RunOptions run, IPlatformBackend backend)
    {
        if (backend is not RaylibBackend window)
        {
            var scene = MakeScene(store);
            using (scene.Enter())
            {
                return (scene, _build(scene, run));
            }
        }

        window.ReadRememberedWindow(store, run);
        var building = Task.Run(() =>
        {
            var made = MakeScene(store);
            using (made.Enter())
            {
                return (made, _build(made, run));
            }
        });
        try
        {
            window.OpenWindow(run);
        }
        catch (NoDisplayException)
        {
            var (made, _) = building.GetAwaiter().GetResult();
            made.Shutdown();
            return (null, null);
        }

        return building.GetAwaiter().GetResult();
    }

    /// <summary>One event line and one log line when the first frame is drawn, with the seconds since the process started.</summary>
    private void ReportFirstFrame(RunOptions run)
    {
        var started = _options.StartedAt ?? new DateTimeOffset(Process.GetCurrentProcess().StartTime);
        var firstFrame = true;
        var after = run.AfterFrame;
        run.AfterFrame = s =>
        {
            if (firstFrame)
            {
                firstFrame = false;
                var sinceStart = _clock.GetUtcNow() - started;
                EventLines.Write(("event", "first-frame"), ("frame", s.Time.FrameCount), ("seconds", sinceStart.TotalSeconds));
                Log.Info($"first frame drawn {sinceStart.TotalSeconds:0.00} s after the process started");
            }

            after?.Invoke(s);
        };
    }

    /// <summary>
    /// The loop, with the desktop's "please stop" (SIGTERM) and Ctrl+C (SIGINT) ending it after the current frame, so the
    /// store is flushed and the window closed as when the window is closed; a run that does not end soon after is ended
    /// at once (<see cref="SignalStop"/>).
    /// </summary>
    private int Loop(Scene scene, IPlatformBackend backend, RunOptions run)
    {
        _signals = SignalStop.Install(() => scene.RequestQuit(), _host.Error);
        try
        {
            var code = MainLoop.Run(scene, backend, run);
            Log.Info($"closing (exit code {code})");
            return code;
        }
        catch (NoDisplayException)
        {
            return NoDisplay();
        }
    }
}
