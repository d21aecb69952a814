#if DEVELOPER_TOOLS
using KitchenFling.Demos;
using KitchenFling.Tools.Integration;
using KitchenFling.Tools.Levels;
using KitchenFling.Tools.Perf;
using KitchenFling.Tools.Soak;
using Tovenrik.Runtime.Diagnostics;
#endif
using KitchenFling.Game.Flow;
using Tovenrik.Runtime;
using Tovenrik.Runtime.Input;
using Tovenrik.Runtime.Platform;

namespace KitchenFling.App;

/// <summary>
/// The developer tools and demos the program reaches through its options (the level checks, the solver and the ramp,
/// the soak, the performance mode, the integration check, the demos). A development build has them; a player build
/// (<c>dotnet publish -r RID</c>, or <c>-p:PlayerBuild=true</c>) leaves them and their libraries out, and their
/// options say so in one line and exit with the usage code.
/// </summary>
public static class DeveloperTools
{
    /// <summary>
    /// Runs the tool <paramref name="options"/> name, if any, and returns its exit code; null when the options name
    /// none (the game or a demo is to run).
    /// </summary>
    public static int? RunTool(AppOptions options, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(options);
#if DEVELOPER_TOOLS
        // The tools' code is reached only through a method of its own, so compiling this one (in a program run with
        // the just-in-time compiler) loads none of their assemblies for a game run.
        var toolRun = options.CheckIntegration || options.FormatLevels || options.CheckLevels || options.Soak is not null || options.Solve is not null;
        return toolRun ? RunChosenTool(options, output, error) : null;
#else
        var tool = options.CheckIntegration ? "--check-integration"
            : options.FormatLevels ? "--format-levels"
            : options.CheckLevels ? "--check-levels"
            : options.Soak is not null ? "--soak"
            : options.Solve is not null ? "--solve"
            : options.Perf is not null ? "--perf"
            : options.Demo is not null ? "--demo"
            : null;
        if (tool is null)
        {
            return null;
        }

        error.WriteLine(NotInThisBuild(tool));
        return CommandLine.UsageExitCode;
#endif
    }

    /// <summary>What the performance mode adds to a game run (null when the run is no performance run).</summary>
    public static Action<Scene, RunOptions, KitchenGameObjects, IReadOnlyList<LevelFileEntry>>? PerfSetup(AppOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
#if DEVELOPER_TOOLS
        return options.Perf is { } seconds ? (scene, run, built, entries) => PerfRun.Setup(scene, run, built, entries, seconds) : null;
#else
        return null;
#endif
    }

    /// <summary>
    /// The build of the demo <paramref name="name"/> with <paramref name="script"/> replayed; null, after a line on
    /// <paramref name="error"/> (naming the demos there are), when there is no such demo.
    /// </summary>
    public static Func<Scene, RunOptions, int?>? Demo(string name, bool headless, InputScript? script, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(error);
#if DEVELOPER_TOOLS
        var demo = DemoRegistry.Find(name);
        if (demo is null)
        {
            error.WriteLine($"error: no demo is named '{SafeText.Escape(name)}'");
            PrintDemos(error);
            return null;
        }

        return (scene, run) =>
        {
            demo.Build(scene, headless, run);
            if (script is not null)
            {
                var replay = ScriptedInput.Install(scene, script);
                replay.StepStarted += step => EventLines.Write(("event", "script-step"), ("index", step.Index), ("type", step.Type), ("t", step.Time), ("frame", scene.Time.FrameCount));
            }

            return null;
        };
#else
        error.WriteLine(NotInThisBuild("--demo"));
        return null;
#endif
    }

    /// <summary>Lists the demos (in a player build, says there are none).</summary>
    public static void PrintDemos(TextWriter to)
    {
        ArgumentNullException.ThrowIfNull(to);
#if DEVELOPER_TOOLS
        to.WriteLine("demos:");
        foreach (var d in DemoRegistry.All)
        {
            to.WriteLine($"  {d.Name,-18} {d.Description}");
        }
#else
        to.WriteLine("This is a player build: the developer tools and demos (--check-levels, --ramp, --solve, --format-levels, --soak, --perf, --check-integration, --demo) are left out.");
#endif
    }

#if DEVELOPER_TOOLS
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static int RunChosenTool(AppOptions options, TextWriter output, TextWriter error)
    {
        if (options.CheckIntegration)
        {
            return IntegrationCheckRun.Run(options.DataDir, output, error);
        }

        if (options.FormatLevels)
        {
            return LevelFolders.ForWriting(options.Levels, Environment.CurrentDirectory) is { } formatted
                ? LevelFormatting.Run(formatted, options.Check, output)
                : NoLevelFolder(error);
        }

        if (options.CheckLevels)
        {
            var checkedFolder = LevelFolders.ForReading(options.Levels, Environment.CurrentDirectory);
            return options.Prove && checkedFolder is null
                ? NoLevelFolder(error)
                : LevelChecks.Run(output, options.Ramp, options.Level, checkedFolder, parallel: true, plotFile: options.Plot, prove: options.Prove);
        }

        if (options.Soak is { } soakPlayers && options.PlayerFolders is { } playerFolders)
        {
            return SoakPlayers.Run(soakPlayers, options.Seed ?? 1, playerFolders, output, options.FirstPlayer);
        }

        if (options.Soak is { } soakRuns)
        {
            return Soak.Run(soakRuns, options.Seed ?? 1, output);
        }

        if (options.Solve is { } solveIndex)
        {
            var solveFolder = LevelFolders.ForReading(options.Levels, Environment.CurrentDirectory);
            return options.Store && solveFolder is null ? NoLevelFolder(error) : SolveRun.RunSolve(solveIndex, output, solveFolder, options.Store, progress: error);
        }


        throw new InvalidOperationException("no tool was asked for");
    }

    private static int NoLevelFolder(TextWriter error)
    {
        error.WriteLine(LevelFolders.NotFound(Environment.CurrentDirectory));
        return CommandLine.UsageExitCode;
    }
#endif

    /// <summary>The one line a player build prints for a developer option.</summary>
    public static string NotInThisBuild(string option) =>
        $"error: {option} is a developer tool, and this is a player build, which leaves the developer tools and demos out; run it from a development build (dotnet run --project app -- {option} ...)";
}
