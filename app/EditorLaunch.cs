#if WITH_EDITOR
using KitchenFling.Editor;
using KitchenFling.Editor.Editing;
using KitchenFling.Editor.Search;
using KitchenFling.Tools.Levels;
using Tovenrik.Runtime.Hosting;
using Tovenrik.Runtime.Storage;
using Tovenrik.Runtime.UI;

namespace KitchenFling.App;

/// <summary>
/// <c>--edit</c> and <c>--edit-search</c>: the level editor in the window, and its background search. Kept apart from
/// <see cref="Program"/>, so a run of the game never loads the editor.
/// </summary>
internal static class EditorLaunch
{
    /// <summary>Default window size of the editor, pixels (a size given with --window, or remembered, wins).</summary>
    public const int Width = 1280;

    /// <summary>Default window height of the editor, pixels.</summary>
    public const int Height = 720;

    public static int Run(AppOptions options, TextWriter output, TextWriter error)
    {
        if (options.EditSearch is { } file)
        {
            return SearchWorker.Run(file, EditedFile.DisplayNameOf(file), output);
        }

        var what = options.Edit!;
        var folder = LevelFolders.ForWriting(options.Levels, Environment.CurrentDirectory);
        var isIndex = what.Length > 0 && what.All(char.IsAsciiDigit);
        if (folder is null && (isIndex || string.Equals(what, "new", StringComparison.OrdinalIgnoreCase)))
        {
            error.WriteLine(LevelFolders.NotFound(Environment.CurrentDirectory));
            return CommandLine.UsageExitCode;
        }

        var session = EditorRun.Open(what, folder ?? Path.GetDirectoryName(Path.GetFullPath(what))!, out var why);
        if (session is null)
        {
            error.WriteLine(why);
            return why!.StartsWith("error:", StringComparison.Ordinal) ? CommandLine.UsageExitCode : 1;
        }

        // The editor keeps its settings, log and unsaved edits in a folder of its own: it runs beside the game, and
        // its play-tests never touch a player's progress.
        options.DataDir = Path.Combine(DataPaths.Resolve(AppHost.Product, options.DataDir), EditorRun.DataFolderName);
        if (!options.WindowSizeGiven)
        {
            options.Width = Width;
            options.Height = Height;
        }

        FontPreparation.Prepare(UIFont.Default, UIFont.DefaultBold);
        Game.Screens.ScreenStyle.PrepareAtlas();
        var dataDir = options.DataDir;
        var host = AppHost.HostOptionsOf(options, rememberWindow: true, output, error);
        host.NoDisplayHint = "The level editor needs a window: run it on a desktop, or under xvfb-run.";
        return ProgramHost.Run(host, (scene, run) => EditorRun.Build(scene, run, session, ChildSearchRunner.OfThisProgram(), dataDir));
    }
}
#endif
