using System.Diagnostics;
using System.Runtime.InteropServices;
using KitchenFling.Engine;

namespace KitchenFling.App;

/// <summary>
/// What every run of the program shares: the display check, the data folder with its log and settings store, the
/// scene, a clean stop on SIGTERM and Ctrl+C, the first-frame event line, the window or headless backend, and the loop.
/// </summary>
public static class AppHost
{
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
        var dataDir = DataPaths.Resolve(options.DataDir);
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"error: cannot use the data folder {dataDir}: {e.Message}");
            return 2;
        }

        Log.OpenFile(Path.Combine(dataDir, "kitchen-fling.log"));
        SettingsAssets.OverrideRoot = Path.Combine(dataDir, "settings");
        try
        {
            using var store = SettingsStore.Open(dataDir);
            var scene = new Scene(store);

            // Addresses open in the system browser in a window; headless runs (and KITCHENFLING_RECORD_URLS=1) only log them.
            var record = options.Headless || Environment.GetEnvironmentVariable("KITCHENFLING_RECORD_URLS") == "1";
            UrlOpener.Use(scene, record ? new RecordingUrlOpener() : new SystemUrlOpener());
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
            };

            if (build(scene, run) is { } early)
            {
                return early;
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
            // window closed as when the window is closed.
            using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c =>
            {
                c.Cancel = true;
                scene.RequestQuit();
            });
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c =>
            {
                c.Cancel = true;
                scene.RequestQuit();
            });

            using IPlatformBackend backend = options.Headless ? new HeadlessBackend() : new RaylibBackend();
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
        finally
        {
            Log.CloseFile();
        }
    }
}
