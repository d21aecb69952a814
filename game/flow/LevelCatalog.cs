using KitchenFling.Game.Flow.LevelFiles;
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime;

namespace KitchenFling.Game.Flow;

/// <summary>Finds and reads the level files: every "*.json" of a folder, played in file-name order.</summary>
public static class LevelCatalog
{
    /// <summary>The folder of the shipped levels next to the program.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "levels");

    /// <summary>Reads every level file of <paramref name="folder"/>, in ordinal file-name order; faults are kept, not thrown.</summary>
    public static List<LevelFileEntry> ReadFolder(string folder)
    {
        var entries = new List<LevelFileEntry>();
        if (!Directory.Exists(folder))
        {
            return entries;
        }

        var files = Directory.GetFiles(folder, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var path in files)
        {
            var display = Path.Combine(Path.GetFileName(folder), Path.GetFileName(path));
            try
            {
                entries.Add(new LevelFileEntry(path, display, LevelFileReader.ReadFile(path, display), null));
            }
            catch (LevelFileException e)
            {
                entries.Add(new LevelFileEntry(path, display, null, e));
            }
        }

        return entries;
    }

    /// <summary>Starts <see cref="ReadFolder"/> on the thread pool (the files are read while the program starts up).</summary>
    public static Task<List<LevelFileEntry>> ReadFolderInBackground(string folder) => Task.Run(() => ReadFolder(folder));

    /// <summary>The templates of the good levels of <paramref name="entries"/>; each broken one is logged as an error and skipped.</summary>
    public static List<Template> Templates(IEnumerable<LevelFileEntry> entries)
    {
        var list = new List<Template>();
        foreach (var e in entries)
        {
            if (e.Definition is { } d)
            {
                list.Add(d.ToTemplate());
            }
            else
            {
                Log.Error($"Level skipped: {e.Error!.Message}");
            }
        }

        return list;
    }
}
