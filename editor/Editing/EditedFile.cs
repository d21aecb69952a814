using System.Text;
using KitchenFling.Game.Flow.LevelFiles;
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime.Storage;

namespace KitchenFling.Editor.Editing;

/// <summary>
/// The file a level is edited in: its path (null for a new level not saved yet), the name messages give it
/// ("levels/04-counter-top.json"), the folder a new level is saved into, and the level's text as the file last held
/// it (what counts as saved).
/// </summary>
public sealed class EditedFile
{
    /// <summary>A file at <paramref name="path"/> whose text is <paramref name="savedText"/> (null: not saved yet).</summary>
    public EditedFile(string? path, string folder, string? savedText)
    {
        Path = path is null ? null : System.IO.Path.GetFullPath(path);
        Folder = folder;
        SavedText = savedText;
    }

    /// <summary>The file's full path, or null while a new level has none.</summary>
    public string? Path { get; private set; }

    /// <summary>The folder of the level files (where a new level is saved).</summary>
    public string Folder { get; }

    /// <summary>The level's text as the file holds it (canonical), or null when it was never saved.</summary>
    public string? SavedText { get; private set; }

    /// <summary>The name messages give the file: its folder's name and its own ("levels/04-counter-top.json"), or "new level".</summary>
    public string DisplayName => Path is null ? "new level" : DisplayNameOf(Path);

    /// <summary>The name messages give the file at <paramref name="path"/>.</summary>
    public static string DisplayNameOf(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var full = System.IO.Path.GetFullPath(path);
        var folder = System.IO.Path.GetFileName(System.IO.Path.GetDirectoryName(full)) ?? string.Empty;
        return folder.Length == 0 ? System.IO.Path.GetFileName(full) : System.IO.Path.Combine(folder, System.IO.Path.GetFileName(full));
    }

    /// <summary>
    /// A file name for a new level in <see cref="Folder"/>: the next number after the last level file's and
    /// "new-level" ("21-new-level.json"), not taken yet.
    /// </summary>
    public string SuggestedPath()
    {
        var last = 0;
        if (Directory.Exists(Folder))
        {
            foreach (var f in Directory.GetFiles(Folder, "*.json"))
            {
                var name = System.IO.Path.GetFileName(f);
                var digits = name.TakeWhile(char.IsAsciiDigit).Count();
                if (digits > 0 && int.TryParse(name.AsSpan(0, digits), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n))
                {
                    last = Math.Max(last, n);
                }
            }
        }

        for (var n = last + 1; ; n++)
        {
            var candidate = System.IO.Path.Combine(Folder, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{n:00}-new-level.json"));
            if (!File.Exists(candidate))
            {
                return candidate;
            }
        }
    }

    /// <summary>
    /// Writes <paramref name="level"/> in the canonical form to <paramref name="path"/> (the file's own when null), at
    /// once and whole (a crash leaves the old file or the new one). Returns null when saved, else why not, in one line:
    /// a file that is read-only, is not a regular file, or cannot be written (a full disk, a folder that refuses it) is
    /// left as it was. A file that was there keeps its permissions.
    /// </summary>
    public string? Save(LevelDocument level, string? path = null)
    {
        ArgumentNullException.ThrowIfNull(level);
        var target = path is null ? Path : System.IO.Path.GetFullPath(path);
        if (target is null)
        {
            return "the level has no file yet: save it under a name";
        }

        var name = DisplayNameOf(target);
        var kind = SafeFile.KindOf(target);
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            return $"{name} is {NotARegularFileException.Describe(kind)}: not saved";
        }

        UnixFileMode? mode = null;
        if (kind == FileKind.Regular)
        {
            try
            {
                // A file without its owner's write permission is read-only (for the superuser too, who could write it
                // anyway); else it is opened for writing without a change, to learn whether it may be written (a
                // read-only file would otherwise be replaced: its folder allows that).
                if (!OperatingSystem.IsWindows())
                {
                    mode = File.GetUnixFileMode(target);
                    if ((mode & UnixFileMode.UserWrite) == 0)
                    {
                        throw new UnauthorizedAccessException();
                    }
                }

                using (new FileStream(target, FileMode.Open, FileAccess.Write, FileShare.ReadWrite))
                {
                }
            }
            catch (UnauthorizedAccessException)
            {
                return $"{name} is read-only: not saved; make it writable, or save under another name (Ctrl+Shift+S)";
            }
            catch (IOException e)
            {
                return $"{name} cannot be written: {e.Message}; not saved";
            }
        }
        else if (System.IO.Path.GetDirectoryName(target) is { } dir && !Directory.Exists(dir))
        {
            return $"{name} cannot be written: the folder {dir} does not exist; not saved";
        }

        var text = level.ToText();
        try
        {
            AtomicFile.Write(target, Encoding.UTF8.GetBytes(text));
            if (mode is { } keep && !OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(target, keep);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{name} not saved: {SafeText.OneLine(e.Message, 200)}; your edits are kept";
        }

        Path = target;
        SavedText = text;
        return null;
    }

    /// <summary>Records that the file holds <paramref name="level"/> now (it was read again from disk).</summary>
    public void Loaded(LevelDocument level)
    {
        ArgumentNullException.ThrowIfNull(level);
        SavedText = level.ToText();
    }
}
