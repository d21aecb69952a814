using System.Globalization;
using KitchenFling.Game.Flow;
using KitchenFling.Game.Run;
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime.Input;

namespace KitchenFling.App;

/// <summary>The program: reads the command line, opens the data folder, builds the scene and runs the loop.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Every number the program writes, for people or for files, reads the same in every locale ("0.18 s", never
        // "0,18 s"), on every thread. The user's locale stays known to the device facts, which read it from the environment.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        return Run(args, Console.Out, Console.Error);
    }

    /// <summary>The program with <paramref name="output"/> and <paramref name="error"/> as its standard output and error.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);

        // The serializer readies itself for the marketing library's settings assets while the rest starts up.
        _ = Tovenrik.MarketingSDK.MarketingSDK.PrepareSettingsAssets();
        // The run's own numbers read the same in every locale (the culture flows with the run, not the process).
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

        var options = CommandLine.Parse(args, out var fault);
        if (options is null)
        {
            error.WriteLine($"error: {SafeText.Escape(fault)}");
            error.WriteLine(CommandLine.Usage);
            DeveloperTools.PrintDemos(error);
            return CommandLine.UsageExitCode;
        }

        if (options.Help)
        {
            output.WriteLine(CommandLine.Usage);
            DeveloperTools.PrintDemos(output);
            return 0;
        }

        if (options.ShowVersion)
        {
            output.WriteLine($"Kitchen Fling {Tovenrik.Runtime.Hosting.ProgramHost.VersionOf(typeof(Program).Assembly) ?? "(version unknown)"}");
            return 0;
        }

        if (options.Edit is not null || options.EditSearch is not null)
        {
#if WITH_EDITOR
            return EditorLaunch.Run(options, output, error);
#else
            error.WriteLine("error: the level editor is not part of this build of Kitchen Fling; run --edit from the repository (dotnet run --project app -- --edit N)");
            return CommandLine.UsageExitCode;
#endif
        }

        if (DeveloperTools.RunTool(options, output, error) is { } toolCode)
        {
            return toolCode;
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
                error.WriteLine($"error: {SafeText.Escape(e.Message)}");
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
                SkipLoading = options.Perf is not null,
                Built = DeveloperTools.PerfSetup(options),
            };

            // The performance mode plays in the window's own size (a remembered size would frame the level otherwise).
            return AppHost.Run(options, (scene, run) => GameRunner.Build(scene, run, game, script, levelsFolder, levels), rememberWindow: options.Perf is null, output, error);
        }

        var demo = DeveloperTools.Demo(options.Demo, options.Headless, script, error);
        return demo is null ? 2 : AppHost.Run(options, demo, output: output, error: error);
    }
}
