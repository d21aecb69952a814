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
        try
        {
            using var store = SettingsStore.Open(dataDir);
            var scene = new Scene(store);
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

            using IPlatformBackend backend = options.Headless ? new HeadlessBackend() : new RaylibBackend();
            int? early;
            if (backend is RaylibBackend window)
            {
                // The window opens on this thread while the scene is built on the thread pool: opening touches no
                // scene, and the build touches no window, so the two waits overlap. The remembered window size is
                // read first, before the build may write the store; the loop starts once both are done.
                window.ReadRememberedWindow(store, run);
                var building = Task.Run(() => build(scene, run));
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

                early = building.GetAwaiter().GetResult();
            }
            else
            {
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
