using System.Globalization;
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
        // The serializer readies itself for the marketing library's settings assets while the rest starts up.
        _ = Tovenrik.MarketingSDK.MarketingSDK.PrepareSettingsAssets();
        // Every number the program writes, for people or for files, reads the same in every locale ("0.18 s", never
        // "0,18 s"). The user's locale stays known to the device facts, which read it from the environment.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

        var options = CommandLine.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"error: {SafeText.Escape(error)}");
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

        if (options.Edit is not null || options.EditSearch is not null)
        {
#if WITH_EDITOR
            return EditorLaunch.Run(options);
#else
            Console.Error.WriteLine("error: the level editor is not part of this build of Kitchen Fling; run --edit from the repository (dotnet run --project app -- --edit N)");
            return CommandLine.UsageExitCode;
#endif
        }

        if (options.CheckIntegration)
        {
            return IntegrationCheckRun.Run(options.DataDir, Console.Out);
        }

        if (options.FormatLevels)
        {
            return LevelFolders.ForWriting(options.Levels, Environment.CurrentDirectory) is { } formatted
                ? LevelFormatting.Run(formatted, options.Check, Console.Out)
                : NoLevelFolder();
        }

        if (options.CheckLevels)
        {
            var checkedFolder = LevelFolders.ForReading(options.Levels, Environment.CurrentDirectory);
            return options.Prove && checkedFolder is null
                ? NoLevelFolder()
                : LevelChecks.Run(Console.Out, options.Ramp, options.Level, checkedFolder, parallel: true, plotFile: options.Plot, prove: options.Prove);
        }

        if (options.Soak is { } soakRuns)
        {
            return Soak.Run(soakRuns, options.Seed ?? 1, Console.Out);
        }

        if (options.Solve is { } solveIndex)
        {
            var solveFolder = LevelFolders.ForReading(options.Levels, Environment.CurrentDirectory);
            return options.Store && solveFolder is null ? NoLevelFolder() : SolveRun.RunSolve(solveIndex, Console.Out, solveFolder, options.Store);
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
                Console.Error.WriteLine($"error: {SafeText.Escape(e.Message)}");
                return 2;
            }
        }

        if (options.Demo is null)
        {
            // Start-up work that needs no window and no scene runs on the thread pool meanwhile: the level files
            // are read and the interface pictures drawn while the store opens and the window comes up.
            var levelsFolder = options.Levels ?? LevelCatalog.DefaultFolder;
            var levels = LevelCatalog.ReadFolderInBackground(levelsFolder);
            Game.Screens.ScreenStyle.PrepareAtlas();
            if (!options.Headless)
            {
                Tovenrik.Runtime.UI.FontPreparation.Prepare(Tovenrik.Runtime.UI.UIFont.Default, Tovenrik.Runtime.UI.UIFont.DefaultBold);
            }

            var game = new GameRunOptions
            {
                Headless = options.Headless,
                Level = options.Level,
                WatchLevels = options.Levels is not null,
                Region = options.Region,
                AutoPress = options.Perf is not null,
                Built = options.Perf is { } seconds ? (scene, run, built, entries) => PerfRun.Setup(scene, run, built, entries, seconds) : null,
            };
            return AppHost.Run(options, (scene, run) => GameRunner.Build(scene, run, game, script, levelsFolder, levels), rememberWindow: true);
        }

        var demo = DemoRegistry.Find(options.Demo);
        if (demo is null)
        {
            Console.Error.WriteLine($"error: no demo is named '{SafeText.Escape(options.Demo)}'");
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

    private static int NoLevelFolder()
    {
        Console.Error.WriteLine(LevelFolders.NotFound(Environment.CurrentDirectory));
        return CommandLine.UsageExitCode;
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
