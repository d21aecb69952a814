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

    /// <summary>
    /// The run: display, host, data folder, crash reports, store, scene and backend, signals, loop. In a window all but
    /// the display check happen on the thread pool while the window opens (<see cref="RunWindow"/>).
    /// </summary>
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
            if (!_options.Headless)
            {
                return RunWindow();
            }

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

    /// <summary>A headless run's store, scene and loop, once its data folder and crash reports are ready.</summary>
    private int RunScene()
    {
        try
        {
            using var store = OpenStore();
            var run = MakeRunOptions();
            using IPlatformBackend backend = new HeadlessBackend();
            var scene = MakeScene(store);
            int? early;
            using (scene.Enter())
            {
                early = _build(scene, run);
            }

            return Play(scene, early, backend, run);
        }
        catch (Exception e) when (e is not NoDisplayException)
        {
            Log.Unhandled(e, "the main loop");
            return ProgramHost.CrashExitCode;
        }
    }

    /// <summary>
    /// A run in a window: the window opens, unseen, on this thread while the thread pool makes the data folder ready,
    /// opens the log, installs the crash reports, opens the store and takes the remembered window from it, then makes
    /// the scene and lets the program build it. Once the window is open this thread takes the store: when another copy
    /// holds the data folder the run ends there, its window never shown and nothing touched; else the window gets its
    /// remembered size and place and shows, and the built scene is taken at that one point. Opening touches no scene,
    /// and the build touches no window. The window closes before the store.
    /// </summary>
    private int RunWindow()
    {
        var run = MakeRunOptions();
        var window = new RaylibBackend();
        var storeReady = new TaskCompletionSource<SettingsStore?>(TaskCreationOptions.RunContinuationsAsynchronously);
        var building = Task.Run(() => PrepareAndBuild(window, run, storeReady));
        SettingsStore? store = null;
        try
        {
            try
            {
                window.OpenHiddenWindow(run);
            }
            catch (NoDisplayException)
            {
                store = storeReady.Task.GetAwaiter().GetResult();
                if (store is null)
                {
                    return ProgramHost.AlreadyRunningExitCode;
                }

                building.GetAwaiter().GetResult().Scene?.Shutdown();
                return NoDisplay();
            }

            store = storeReady.Task.GetAwaiter().GetResult();
            if (store is null)
            {
                return ProgramHost.AlreadyRunningExitCode;
            }

            window.ShowWindow();
            var (scene, early) = building.GetAwaiter().GetResult();
            return Play(scene!, early, window, run);
        }
        catch (Exception e) when (e is not NoDisplayException)
        {
            // The crash reports are installed on the thread pool: a fault here waits until they are.
            _ = ((Task)building).ContinueWith(static _ => { }, TaskScheduler.Default).Wait(TimeSpan.FromSeconds(30));
            Log.Unhandled(e, "the main loop");
            return ProgramHost.CrashExitCode;
        }
        finally
        {
            window.Dispose();
            store?.Dispose();
        }
    }

    /// <summary>
    /// The thread pool's part of <see cref="RunWindow"/>: the data folder with the log, the crash reports and the store
    /// (handed over through <paramref name="storeReady"/>; null when another copy holds the folder), the remembered
    /// window, then the scene and the program's build (a null scene when another copy runs).
    /// </summary>
    private (Scene? Scene, int? Early) PrepareAndBuild(RaylibBackend window, RunOptions run, TaskCompletionSource<SettingsStore?> storeReady)
    {
        SettingsStore store;
        try
        {
            if (!PrepareDataFolder())
            {
                storeReady.SetResult(null);
                return (null, null);
            }

            InstallCrashReports();
            store = OpenStore();

            // Taken before the build may write the store; the window reads it once the store is handed over.
            window.ReadRememberedWindow(store, run);
        }
        catch (Exception e)
        {
            if (_reporter is null)
            {
                InstallCrashReports();
            }

            storeReady.SetException(e);
            throw;
        }

        storeReady.SetResult(store);
        var made = MakeScene(store);
        using (made.Enter())
        {
            return (made, _build(made, run));
        }
    }

    /// <summary>The loop of a built scene, or the program's early exit code.</summary>
    private int Play(Scene scene, int? early, IPlatformBackend backend, RunOptions run)
    {
        if (early is { } stop)
        {
            scene.Shutdown();
            return stop;
        }

        ReportFirstFrame(run);
        return Loop(scene, backend, run);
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
            AppVersion,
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

    // The version the program reports: the one it was given, else its own as it was built (without the commit).
    private string AppVersion => _options.AppVersion ?? ProgramHost.EntryVersion() ?? new DeviceInfo().AppVersion;

    private Scene MakeScene(SettingsStore store)
    {
        var made = new Scene(store, _clock);
        made.Device.ProductName = _options.Product.ProductName;
        made.Device.AppVersion = AppVersion;
        var record = _options.RecordUrls ?? _options.Headless;
        UrlOpener.Use(made, record ? new RecordingUrlOpener() : new SystemUrlOpener());
        _scene = made;
        return made;
    }

    /// <summary>
    /// One event line and one log line when the first frame is drawn, with the seconds since the process started; the
    /// event line also names the assemblies loaded by then, in ordinal order and comma-separated (what start-up costs
    /// in code: a tool's or a demo's assembly has no business there in a game run).
    /// </summary>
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
                if (EventLines.Enabled)
                {
                    EventLines.Write(("event", "first-frame"), ("frame", s.Time.FrameCount), ("seconds", sinceStart.TotalSeconds), ("assemblies", LoadedAssemblies()));
                }

                Log.Info($"first frame drawn {sinceStart.TotalSeconds:0.00} s after the process started");
            }

            after?.Invoke(s);
        };
    }

    private static string LoadedAssemblies()
    {
        var names = AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name ?? string.Empty).ToArray();
        Array.Sort(names, StringComparer.Ordinal);
        return string.Join(',', names);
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
