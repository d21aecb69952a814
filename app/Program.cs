using KitchenFling.Demos;
using KitchenFling.Game.Flow;
using KitchenFling.Game.Run;
using KitchenFling.Tools.Integration;
using KitchenFling.Tools.Levels;
using KitchenFling.Tools.Perf;
using KitchenFling.Tools.Soak;
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime.Input;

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
            return CommandLine.UsageExitCode;
        }

        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            PrintDemos(Console.Out);
            return 0;
        }

        if (options.CheckIntegration)
        {
            return IntegrationCheckRun.Run(options.DataDir, Console.Out);
        }

        if (options.CheckLevels)
        {
            return LevelChecks.Run(Console.Out, options.Ramp, options.Level);
        }

        if (options.Soak is { } soakRuns)
        {
            return Soak.Run(soakRuns, options.Seed ?? 1, Console.Out);
        }

        if (options.Solve is { } solveIndex)
        {
            return SolveRun.RunSolve(solveIndex, Console.Out);
        }

        InputScript? script = null;
        if (options.Script is { } scriptPath)
        {
            try
            {
                script = ScriptSteps.CreateParser().ParseFile(scriptPath);
            }
            catch (InputScriptException e)
            {
                Console.Error.WriteLine($"error: {e.Message}");
                return 2;
            }
        }

        if (options.Demo is null)
        {
            // Start-up work that needs no window and no scene runs on the thread pool meanwhile: the level files
            // are read and the interface pictures drawn while the store opens and the window comes up.
            var levels = LevelCatalog.ReadFolderInBackground(LevelCatalog.DefaultFolder);
            Game.Screens.ScreenStyle.PrepareAtlas();
            if (!options.Headless)
            {
                Tovenrik.Runtime.UI.FontPreparation.Prepare(Tovenrik.Runtime.UI.UIFont.Default, Tovenrik.Runtime.UI.UIFont.DefaultBold);
            }

            var game = new GameRunOptions
            {
                Headless = options.Headless,
                Level = options.Level,
                SkipLoading = options.Perf is not null,
                Built = options.Perf is { } seconds ? (scene, run, built, entries) => PerfRun.Setup(scene, run, built, entries, seconds) : null,
            };

            // The performance mode plays in the window's own size (a remembered size would frame the level otherwise).
            return AppHost.Run(options, (scene, run) => GameRunner.Build(scene, run, game, script, levelsRead: levels), rememberWindow: options.Perf is null);
        }

        var demo = DemoRegistry.Find(options.Demo);
        if (demo is null)
        {
            Console.Error.WriteLine($"error: no demo is named '{options.Demo}'");
            PrintDemos(Console.Error);
            return 2;
        }

        return AppHost.Run(options, (scene, run) =>
        {
            demo.Build(scene, options.Headless, run);
            if (script is not null)
            {
                var replay = ScriptedInput.Install(scene, script);
                replay.StepStarted += step => EventLines.Write(("event", "script-step"), ("index", step.Index), ("type", step.Type), ("t", step.Time), ("frame", scene.Time.FrameCount));
            }

            return null;
        });
    }

    private static void PrintDemos(TextWriter to)
    {
        to.WriteLine("demos:");
        foreach (var d in DemoRegistry.All)
        {
            to.WriteLine($"  {d.Name,-18} {d.Description}");
        }
    }
}
