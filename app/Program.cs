using KitchenFling.App.Demos;
using KitchenFling.Engine;

namespace KitchenFling.App;

/// <summary>The program: reads the command line, opens the data folder, builds the scene and runs the loop.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"error: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            PrintDemos(Console.Error);
            return 2;
        }

        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            PrintDemos(Console.Out);
            return 0;
        }

        if (options.CheckLevels)
        {
            return GameRun.GameRunner.RunCheckLevels(Console.Out);
        }

        if (options.Solve is { } solveIndex)
        {
            return GameRun.GameRunner.RunSolve(solveIndex, Console.Out);
        }

        if (options.Demo is null)
        {
            EventLines.Enabled = options.Headless || options.Events;
            return GameRun.GameRunner.RunLevel(options.Level, options.Script, options.Headless, options.DataDir, options.Frames, options.Width, options.Height, options.Screenshot);
        }

        if (!options.Headless && !RaylibBackend.HasDisplay())
        {
            Console.Error.WriteLine(RaylibBackend.NoDisplayMessage);
            return 2;
        }

        InputScript? script = null;
        if (options.Script is { } scriptPath)
        {
            try
            {
                script = new InputScriptParser().ParseFile(scriptPath);
            }
            catch (InputScriptException e)
            {
                Console.Error.WriteLine($"error: {e.Message}");
                return 2;
            }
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
        using var store = SettingsStore.Open(dataDir);
        var scene = new Scene(store);
        var run = new RunOptions
        {
            Frames = options.Frames,
            ScreenshotPath = options.Screenshot,
            Width = options.Width,
            Height = options.Height,
            Fullscreen = options.Fullscreen,
        };

        var demoName = options.Demo;
        var demo = DemoRegistry.Find(demoName);
        if (demo is null)
        {
            Console.Error.WriteLine($"error: no demo is named '{demoName}'");
            PrintDemos(Console.Error);
            return 2;
        }

        demo.Build(scene, options, run);
        var firstFrame = true;
        var previousAfter = run.AfterFrame;
        run.AfterFrame = s =>
        {
            if (firstFrame)
            {
                firstFrame = false;
                EventLines.Write(("event", "first-frame"), ("frame", s.Time.FrameCount), ("seconds", (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalSeconds));
            }

            previousAfter?.Invoke(s);
        };

        // The desktop's "please stop" (SIGTERM, Ctrl+C) ends the loop after the current frame,
        // so the store is flushed and the window closed as when the window is closed.
        using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, c =>
        {
            c.Cancel = true;
            scene.RequestQuit();
        });
        using var interrupt = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, c =>
        {
            c.Cancel = true;
            scene.RequestQuit();
        });
        if (script is not null)
        {
            var replay = ScriptedInput.Install(scene, script);
            replay.StepStarted += step => EventLines.Write(
                ("event", "script-step"), ("index", step.Index), ("type", step.Type), ("t", step.Time), ("frame", scene.Time.FrameCount));
        }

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
        finally
        {
            Log.CloseFile();
        }
    }

    private static void PrintDemos(TextWriter to)
    {
        to.WriteLine("demos:");
        foreach (var d in DemoRegistry.All)
        {
            to.WriteLine($"  {d.Name,-12} {d.Description}");
        }
    }
}
