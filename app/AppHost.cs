using System.Diagnostics;
using KitchenFling.Game.Run;
using Tovenrik.Runtime.Assets;
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime.Platform;
using Tovenrik.Runtime.Storage;
using Tovenrik.Runtime;

namespace KitchenFling.App;

/// <summary>
/// What every run of the program shares: the display check, the data folder with its log and settings store, the
/// scene, crash reports, a clean stop on SIGTERM and Ctrl+C, the first-frame event line, the window or headless
/// backend, and the loop.
/// </summary>
/// <remarks>
/// An exception that no game code handles (one a component's call, a callback or the loop lets through) writes
/// <c>exception-&lt;UTC time&gt;.log</c> into the data folder, says where in one line on standard error, and the
/// program ends after that frame with <see cref="CrashExitCode"/>.
/// </remarks>
public static class AppHost
{
    /// <summary>The program's names, handed to the engine.</summary>
    public static HostSettings Product => GameProduct.Settings;

    /// <summary>Exit code after an unhandled exception (the software-fault code of sysexits).</summary>
    public const int CrashExitCode = 70;

    /// <summary>Exit code when another copy runs with the same data folder (the try-again-later code of sysexits).</summary>
    public const int AlreadyRunningExitCode = 75;

    /// <summary>The log file's name in the data folder.</summary>
    public const string LogFileName = "kitchen-fling.log";

    /// <summary>
    /// Runs a scene that <paramref name="build"/> fills. <paramref name="build"/> may adjust the run options and may
    /// return an exit code to stop before the loop starts (null to go on).
    /// </summary>
    public static int Run(AppOptions options, Func<Scene, RunOptions, int?> build, bool rememberWindow = false)
    {
        if (!options.Headless && !RaylibBackend.HasDisplay())
        {
            Console.Error.WriteLine(RaylibBackend.NoDisplayMessage);
            return 2;
        }

        EventLines.Enabled = options.Headless || options.Events;
        using var folder = DataFolder.Prepare(Product, options.DataDir, Console.Error);
        if (folder.HeldByAnotherCopy)
        {
            return AlreadyRunningExitCode;
        }

        var dataDir = folder.Path;
        var dataUsable = folder.IsUsable;

        // The stand-in services keep their records in the data folder and read the remote-config server file there.
        Tovenrik.Services.Recording.ServiceRecords.DataFolder = dataUsable ? dataDir : null;
        if (dataUsable)
        {
            Log.OpenFile(Path.Combine(dataDir, LogFileName));
            SettingsAssets.OverrideRoot = Path.Combine(dataDir, "settings");
        }

        Scene? current = null;
        var reporter = new CrashReporter(
            dataUsable ? dataDir : Path.GetTempPath(),
            Product,
            new DeviceInfo().AppVersion,
            () => current is null ? "starting" : CrashState.Describe(current),
            TimeProvider.System,
            Console.Error);
        reporter.Reported += (_, _) => current?.RequestQuit(CrashExitCode);
        Log.SetExceptionReporter(reporter.Report);
        void OnUnhandled(object? sender, UnhandledExceptionEventArgs e)
        {
            if (e.ExceptionObject is Exception ex)
            {
                Console.Error.WriteLine($"[exception] unhandled {ex.GetType().FullName}: {SafeText.Escape(ex.Message)}; {SafeText.Escape(reporter.Report(ex, "a thread of the program"))}");
            }
        }

        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
        SignalStop? signals = null;
        try
        {
            using var store = dataUsable ? SettingsStore.Open(dataDir) : SettingsStore.InMemory();
            Scene MakeScene()
            {
                var made = new Scene(store);
                current = made;
                made.Device.ProductName = Product.ProductName;

                // Addresses open in the system browser in a window; headless runs (and KITCHENFLING_RECORD_URLS=1) only log them.
                var record = options.Headless || Environment.GetEnvironmentVariable("KITCHENFLING_RECORD_URLS") == "1";
                UrlOpener.Use(made, record ? new RecordingUrlOpener() : new SystemUrlOpener());
                return made;
            }

            var run = new RunOptions
            {
                Frames = options.Frames,
                ScreenshotPath = options.Screenshot,
                Width = options.Width,
                Height = options.Height,
                SizeGiven = options.WindowSizeGiven,
                Fullscreen = options.Fullscreen,
                Antialias = options.Antialias,
                RememberWindow = rememberWindow && !options.Headless,
                Title = Product.WindowTitle,
            };

            using IPlatformBackend backend = options.Headless ? new HeadlessBackend() : new RaylibBackend();
            Scene scene;
            int? early;
            if (backend is RaylibBackend window)
            {
                // The window opens on this thread while the scene is made and built on the thread pool: opening
                // touches no scene, and the build touches no window, so the two waits overlap. The remembered window
                // size is read first, before the build may write the store; the loop starts once both are done.
                window.ReadRememberedWindow(store, run);
                int? builtEarly = null;
                var building = Task.Run(() =>
                {
                    var made = MakeScene();
                    builtEarly = build(made, run);
                    return made;
                });
                try
                {
                    window.OpenWindow(run);
                }
                catch (NoDisplayException)
                {
                    building.Wait();
                    Console.Error.WriteLine(RaylibBackend.NoDisplayMessage);
                    return 2;
                }

                scene = building.GetAwaiter().GetResult();
                early = builtEarly;
            }
            else
            {
                scene = MakeScene();
                early = build(scene, run);
            }

            if (early is { } code0)
            {
                return code0;
            }

            var firstFrame = true;
            var after = run.AfterFrame;
            run.AfterFrame = s =>
            {
                if (firstFrame)
                {
                    firstFrame = false;
                    var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
                    EventLines.Write(("event", "first-frame"), ("frame", s.Time.FrameCount), ("seconds", sinceStart.TotalSeconds));
                    Log.Info($"first frame drawn {sinceStart.TotalSeconds:0.00} s after the process started");
                }

                after?.Invoke(s);
            };

            // The desktop's "please stop" ends the loop after the current frame, so the store is flushed and the
            // window closed as when the window is closed; a run that does not end soon after is ended at once.
            signals = SignalStop.Install(() => scene.RequestQuit());
            try
            {
                var code = MainLoop.Run(scene, backend, run);
                Log.Info($"closing (exit code {code})");
                return code;
            }
            catch (NoDisplayException)
            {
                Console.Error.WriteLine(RaylibBackend.NoDisplayMessage);
                return 2;
            }
        }
        catch (Exception e) when (e is not NoDisplayException)
        {
            Log.Unhandled(e, "the main loop");
            return CrashExitCode;
        }
        finally
        {
            // Until here, the window closed and the store with it, a signal still ends a shutdown that hangs.
            signals?.Dispose();
            AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
            Log.SetExceptionReporter(null);
            Log.CloseFile();
        }
    }
}
