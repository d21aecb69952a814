/*
 * Run turns recorded play into an HTML-style page and a CSV, and hands back an exit code instead
 * of throwing for the failures it foresees. It checks the levels folder and ramp table before the
 * slow work, then has Read load the records into a short-lived DuckDB database and return plain
 * figures. LevelFiles and RampTable key their results by the same level id, which lets Run join
 * names and ramp figures onto the played levels. Judging comes after that join and before drawing.
 * Both texts are complete before Write touches the disk.
 */
using System.Globalization;
using System.Text;
using DuckDB.NET.Data;
using KitchenFling.Game.Flow;
using KitchenFling.Game.Flow.LevelFiles;
using KitchenFling.Game.Run;
using KitchenFling.Tools.Progress;

namespace KitchenFling.Tools.Report;

/// <summary>The makers' report from start to end: find the folders, read the records, run the queries, draw, write.</summary>
public static class MakersReport
{
    /// <summary>Charts on the page besides one picture per level.</summary>
    public const int Charts = 8;

    /// <summary>Writes the page and the CSV <paramref name="options"/> ask for; prints what it did. Returns the exit code.</summary>
    public static int Run(ReportOptions options, TextWriter output, TimeProvider? clock = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        var levelsFolder = options.Levels ?? LevelCatalog.DefaultFolder;
        if (!Directory.Exists(levelsFolder))
        {
            output.WriteLine($"error: the levels folder {levelsFolder} does not exist");
            return ReportOptions.UsageExitCode;
        }

        var entries = LevelCatalog.ReadFolder(levelsFolder);
        string? rampText = null;
        if (options.Ramp is { } rampFile)
        {
            try
            {
                var info = new FileInfo(rampFile);
                // Exists is tested first because Length throws for a missing file. The limit is 16
                // × 1,048,576 = 16,777,216 bytes, and a file of exactly that size is still read.
                if (!info.Exists || info.Length == 0 || info.Length > 16 << 20)
                {
                    output.WriteLine($"error: the ramp table {rampFile} is {(info.Exists ? "empty, larger than 16 MiB, or not a regular file" : "not there")}");
                    return ReportOptions.UsageExitCode;
                }

                // Only the text is taken here, so a bad path fails before any records are read;
                // the rows are parsed further down.
                rampText = File.ReadAllText(rampFile);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                output.WriteLine($"error: cannot read the ramp table {rampFile}: {e.Message}");
                return ReportOptions.UsageExitCode;
            }
        }

        var progress = ProgressBar.For(output, "report: finding folders", 1, "steps", clock);
        var data = Read(options.Folders, progress);
        // Problems with single folders are warnings: the report goes on with whatever other
        // folders were found.
        foreach (var p in data.Problems)
        {
            progress.Line("warning: " + p);
        }

        if (data.Folders.Count == 0)
        {
            progress.Finish();
            output.WriteLine("error: no data folder with a 'services' folder of records was found; nothing to report");
            return 1;
        }

        var files = LevelFiles(entries);
        // A ramp row names its level by position in entries, so this must be the list ReadFolder
        // returned, neither filtered nor reordered.
        var ramp = rampText is null ? null : RampTable.Read(rampText, entries);
        if (ramp is { Count: 0 })
        {
            progress.Line($"warning: {options.Ramp} has no ramp rows (\"ramp NN ...\") of the levels in {levelsFolder}");
        }

        foreach (var level in data.Levels)
        {
            // A level that was played but has no readable file under its id keeps a null name, and
            // likewise a null ramp figure when the table has no row for it.
            level.Name = files.TryGetValue(level.LevelId, out var d) ? d.Name : null;
            level.Ramp = ramp?.GetValueOrDefault(level.LevelId);
        }

        // Needs the Ramp values set just above and fills in the verdicts. The scale is a median of
        // odds ratios, so 2, 3 and 8 give 3; it is null when no level qualifies.
        var scale = RampComparison.Judge(data.Levels);
        // The total is the fixed charts plus one per level: 12 levels make 20 steps.
        progress.Restart("report: drawing", Charts + data.Levels.Count, "charts");
        var drawn = 0;
        var page = ReportPage.Render(data, files, options.Ramp is null ? null : Path.GetFileName(options.Ramp), scale, () => progress.Report(++drawn));
        var csv = ReportCsv.Render(data.Levels);
        progress.Finish();

        // The page goes first, so if the CSV then fails, the new page stays in place and the exit
        // code is 1.
        foreach (var (path, text) in new[] { (options.Out, page), (options.CsvPath, csv) })
        {
            if (Write(path, text) is { } fault)
            {
                output.WriteLine($"error: cannot write {path}: {fault}");
                return 1;
            }
        }

        var tries = data.Levels.Sum(l => l.Tries);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"report: {data.Players} players, {data.Sessions.Sessions} sessions, {tries} tries on {data.Levels.Count} levels from {data.Folders.Count} data folders"));
        var skipped = data.Files.Sum(f => f.InvalidText + f.TooLong + f.NotJson);
        if (skipped > 0)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"report: {skipped} unreadable lines skipped (the page's last section names their files)"));
        }

        output.WriteLine($"report: wrote {options.Out} and {options.CsvPath}");
        return 0;
    }

    /// <summary>Reads the records of the data folders under <paramref name="arguments"/> into an in-memory database and returns the figures.</summary>
    public static ReportData Read(IReadOnlyList<string> arguments, ProgressBar? progress = null)
    {
        var problems = new List<string>();
        var folders = RecordFolders.Find(arguments, problems);
        // The database lives only as long as this connection, so the figures must be fully read
        // out before the method returns.
        using var connection = new DuckDBConnection("DataSource=:memory:");
        connection.Open();
        var files = RecordLoader.Load(connection, folders, progress);
        progress?.Restart("report: queries", 1, "steps");
        var data = ReportQueries.Run(connection, folders, files, problems);
        progress?.Report(1);
        return data;
    }

    /// <summary>The readable level files of a folder by their stable id.</summary>
    public static Dictionary<string, LevelDefinition> LevelFiles(IReadOnlyList<LevelFileEntry> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        var files = new Dictionary<string, LevelDefinition>(StringComparer.Ordinal);
        foreach (var e in entries)
        {
            if (e.Definition is { } d)
            {
                // Entries without a definition are left out, and if two files share an id the
                // later one wins.
                files[MarketingRun.LevelId(e)] = d;
            }
        }

        return files;
    }

    // Written beside the target and moved over it, so a failed write leaves the old file or none, never half a page.
    private static string? Write(string path, string text)
    {
        string? temp = null;
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full))
            {
                return "it is a folder";
            }

            if (Path.GetDirectoryName(full) is { Length: > 0 } dir)
            {
                Directory.CreateDirectory(dir);
            }

            // The temporary file sits in the target's own folder, so the move is a rename within
            // one volume. A page.html becomes something like page.html.1a2b3c4d.tmp.
            temp = full + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp";
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                var bytes = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(text);
                stream.Write(bytes);
                // The bytes are forced to disk and the stream closed before the move, so the
                // target's name never points at unwritten content.
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, full, overwrite: true);
            // Clearing temp tells the finally block that nothing is left to delete.
            temp = null;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return e.Message;
        }
        finally
        {
            if (temp is not null)
            {
                try
                {
                    File.Delete(temp);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // Nothing more to do about a temporary file in a folder that refuses it.
                }
            }
        }
    }
}
