using System.Globalization;
using KitchenFling.Editor.Editing;
using KitchenFling.Editor.Search;
using KitchenFling.Game.Flow.LevelFiles;
using Tovenrik.Runtime;
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime.Platform;

namespace KitchenFling.Editor;

/// <summary>
/// The program's <c>--edit</c>: finds the level to edit (an index into the level folder, a level file's path, or
/// "new" for an empty kitchen) and puts the editor for it into the scene of a window run.
/// </summary>
public static class EditorRun
{
    /// <summary>The name of the editor's own folder in the data folder (its settings, log and unsaved edits).</summary>
    public const string DataFolderName = "editor";

    /// <summary>
    /// The session for <paramref name="what"/> ("new", a level index, or a path), with level files in
    /// <paramref name="folder"/>; null with the reason in <paramref name="error"/> (a file that does not read gives the
    /// reader's positioned message).
    /// </summary>
    public static EditorSession? Open(string what, string folder, out string? error)
    {
        ArgumentNullException.ThrowIfNull(what);
        ArgumentNullException.ThrowIfNull(folder);
        error = null;
        if (string.Equals(what, "new", StringComparison.OrdinalIgnoreCase))
        {
            return new EditorSession(EditorSession.EmptyKitchen(), new EditedFile(null, folder, null));
        }

        string path;
        if (int.TryParse(what, NumberStyles.None, CultureInfo.InvariantCulture, out var index))
        {
            var files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.json") : [];
            Array.Sort(files, StringComparer.Ordinal);
            if (index >= files.Length)
            {
                error = files.Length == 0
                    ? $"error: there is no level {index}: {folder} holds no level files (--edit new starts a new one)"
                    : $"error: there is no level {index} (levels 0..{files.Length - 1} in {folder})";
                return null;
            }

            path = files[index];
        }
        else
        {
            path = what;
        }

        path = Path.GetFullPath(path);
        if (new FileInfo(path) is { LinkTarget: not null } link && link.ResolveLinkTarget(returnFinalTarget: true) is { } target)
        {
            // The file a link names is edited and saved in place: the link stays.
            path = target.FullName;
        }

        if (!File.Exists(path))
        {
            error = $"error: {path} is not a level file (give a level index, a file, or new)";
            return null;
        }

        var name = EditedFile.DisplayNameOf(path);
        try
        {
            var level = LevelDocument.ReadDraft(path, name);
            return new EditorSession(level, new EditedFile(path, Path.GetDirectoryName(path)!, level.ToText()));
        }
        catch (LevelFileException e)
        {
            error = $"{SafeText.Escape(e.Message)}\nthe editor opens a level file that reads; mend this one in a text editor, or start a new level with --edit new";
            return null;
        }
    }

    /// <summary>
    /// Builds the editor for <paramref name="session"/> into <paramref name="scene"/>; <paramref name="runner"/> runs the
    /// background searches (null: none), unsaved edits of a run that ends without asking go to
    /// <paramref name="dataFolder"/>. Returns null (go on), as a program's build step does.
    /// </summary>
    public static int? Build(Scene scene, RunOptions run, EditorSession session, ISearchRunner? runner, string? dataFolder)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(run);
        ArgumentNullException.ThrowIfNull(session);
        run.Title = session.Title;
        scene.Screen.Title = session.Title;
        LevelEditor.Install(scene, session, runner, watchFile: true, unsavedFolder: dataFolder);
        Log.Info($"Editing {session.File.DisplayName}");
        return null;
    }
}
