using KitchenFling.Game.Flow.LevelFiles;
using Tovenrik.Runtime.Storage;

namespace KitchenFling.Tools.Levels;

/// <summary>
/// <c>--format-levels</c>: rewrites every level file of a folder in the canonical form of <see cref="LevelWriter"/>;
/// with <c>--check</c> it changes nothing and names each file that would change. A file that does not read is a fault
/// (its positioned message) and is left as it is.
/// </summary>
public static class LevelFormatting
{
    /// <summary>Formats (or, with <paramref name="check"/>, checks) the "*.json" files of <paramref name="folder"/>, in file-name order.</summary>
    /// <returns>0 when every file reads and (with <paramref name="check"/>) none would change; else 1.</returns>
    public static int Run(string folder, bool check, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (!Directory.Exists(folder))
        {
            output.WriteLine($"error: no level folder {folder}");
            return 1;
        }

        var files = Directory.GetFiles(folder, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        var changed = 0;
        var broken = 0;
        foreach (var path in files)
        {
            var display = Path.Combine(Path.GetFileName(Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar)), Path.GetFileName(path));
            byte[] now;
            LevelDocument level;
            try
            {
                now = File.ReadAllBytes(path);
                level = LevelFileReader.Read(now, display).ToDocument();
            }
            catch (LevelFileException e)
            {
                output.WriteLine(e.Message);
                broken++;
                continue;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                output.WriteLine($"{display}: cannot be read: {e.Message}");
                broken++;
                continue;
            }

            var canonical = LevelWriter.WriteUtf8(level);
            if (now.AsSpan().SequenceEqual(canonical))
            {
                continue;
            }

            var why = level.Proof is not null && !level.IsProven ? " (its proof mark no longer matches its content and goes)" : string.Empty;
            if (check)
            {
                changed++;
                output.WriteLine($"{display}: not in the canonical form; --format-levels would rewrite it{why}");
                continue;
            }

            try
            {
                AtomicFile.Write(path, canonical);
                changed++;
                output.WriteLine($"{display}: rewritten{why}");
            }
            catch (IOException e)
            {
                output.WriteLine($"{display}: cannot be written: {e.Message}");
                broken++;
            }
        }

        var summary = check
            ? $"{changed} of {files.Length} level files would change"
            : $"{changed} of {files.Length} level files rewritten";
        output.WriteLine(broken > 0 ? $"{summary}; {broken} could not be formatted" : summary);
        return broken > 0 || (check && changed > 0) ? 1 : 0;
    }
}
