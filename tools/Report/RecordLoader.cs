using System.Text;
using System.Text.Unicode;
using DuckDB.NET.Data;
using KitchenFling.Tools.Progress;
using Tovenrik.Runtime.Storage;

namespace KitchenFling.Tools.Report;

/// <summary>
/// Reads the record files of the data folders into the database's input tables (record_folders, record_files,
/// record_lines; see Sql/stage.sql). For each folder it reads the first service of <see cref="RecordSource.Preferred"/>
/// that has records there: its current file and the files rotated away ("NAME.jsonl.1", ...). Only regular files are
/// opened (through <see cref="SafeFile"/>: a pipe, a device or a socket is skipped unopened); a line that is not
/// valid UTF-8 or is longer than <see cref="MaxLineBytes"/> is skipped and counted, and the rest of the file is read on. Paths reach the database only as values in its tables, never as
/// SQL text.
/// </summary>
public static class RecordLoader
{
    /// <summary>Longest line read as a record, bytes; the stand-ins cut every text far below this.</summary>
    public const int MaxLineBytes = 1 << 20;

    /// <summary>Largest record file read, bytes; the stand-ins rotate theirs at 1 MiB.</summary>
    public const long MaxFileBytes = 512L << 20;

    // Files read at once: their lines are held in memory until they are appended.
    private const int Batch = 64;

    /// <summary>Creates the input tables in <paramref name="connection"/> and fills them; returns what was read of each file.</summary>
    public static List<RecordFileAccount> Load(DuckDBConnection connection, IReadOnlyList<string> folders, ProgressBar? progress = null)
    {
        ArgumentNullException.ThrowIfNull(connection);
        ArgumentNullException.ThrowIfNull(folders);
        Execute(connection, "CREATE TABLE record_folders (folder_id INTEGER, path VARCHAR)");
        Execute(connection, "CREATE TABLE record_files (file_id INTEGER, folder_id INTEGER, source VARCHAR, age INTEGER, path VARCHAR)");
        Execute(connection, "CREATE TABLE record_lines (file_id INTEGER, line_no INTEGER, text VARCHAR)");

        var files = new List<(int FolderId, string Source, int Age, string Path)>();
        using (var folderRows = connection.CreateAppender("record_folders"))
        {
            for (var i = 0; i < folders.Count; i++)
            {
                folderRows.CreateRow().AppendValue(i + 1).AppendValue(folders[i]).EndRow();
                files.AddRange(FilesOf(i + 1, folders[i]));
            }
        }

        using (var fileRows = connection.CreateAppender("record_files"))
        {
            for (var k = 0; k < files.Count; k++)
            {
                var f = files[k];
                fileRows.CreateRow().AppendValue(k + 1).AppendValue(f.FolderId).AppendValue(f.Source).AppendValue(f.Age).AppendValue(f.Path).EndRow();
            }
        }

        progress?.Restart("report: reading", files.Count, "files");
        var accounts = new RecordFileAccount[files.Count];
        using var lines = connection.CreateAppender("record_lines");
        for (var start = 0; start < files.Count; start += Batch)
        {
            var count = Math.Min(Batch, files.Count - start);
            var read = new (RecordFileAccount Account, List<string> Lines)[count];
            Parallel.For(0, count, k => read[k] = ReadFile(files[start + k].Path));
            for (var k = 0; k < count; k++)
            {
                var fileId = start + k + 1;
                var lineNo = 0;
                foreach (var text in read[k].Lines)
                {
                    lines.CreateRow().AppendValue(fileId).AppendValue(++lineNo).AppendValue(text).EndRow();
                }

                accounts[start + k] = read[k].Account;
            }

            progress?.Report(start + count);
        }

        return accounts.ToList();
    }

    /// <summary>The record files of the preferred service in <paramref name="folder"/>: the current file (age 0), then the rotated ones.</summary>
    public static List<(int FolderId, string Source, int Age, string Path)> FilesOf(int folderId, string folder)
    {
        var services = Path.Combine(folder, RecordFolders.ServicesFolder);
        List<string> names;
        try
        {
            names = Directory.EnumerateFileSystemEntries(services).Select(p => Path.GetFileName(p)!).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }

        foreach (var source in RecordSource.Preferred)
        {
            var found = new List<(int, string, int, string)>();
            foreach (var name in names)
            {
                if (AgeOf(name, source) is { } age)
                {
                    found.Add((folderId, source, age, Path.Combine(services, name)));
                }
            }

            if (found.Count > 0)
            {
                return found.OrderBy(f => f.Item3).ToList();
            }
        }

        return [];
    }

    // "NAME.jsonl" is age 0, "NAME.jsonl.N" age N; anything else is no record file of that service.
    private static int? AgeOf(string fileName, string source)
    {
        var head = source + ".jsonl";
        if (fileName == head)
        {
            return 0;
        }

        if (fileName.Length > head.Length + 1 && fileName.StartsWith(head + ".", StringComparison.Ordinal) &&
            int.TryParse(fileName.AsSpan(head.Length + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) && n > 0)
        {
            return n;
        }

        return null;
    }

    /// <summary>Reads one record file: its lines that are valid UTF-8 and not too long, and the account of the rest.</summary>
    public static (RecordFileAccount Account, List<string> Lines) ReadFile(string path)
    {
        var lines = new List<string>();
        var kind = SafeFile.KindOf(path);
        if (kind != FileKind.Regular)
        {
            // A pipe, a device or a socket is never opened: reading one could wait, or read, without end.
            var what = kind switch
            {
                FileKind.Directory => "a folder, not a file",
                FileKind.Missing => "gone since it was listed",
                FileKind.NamedPipe => "a named pipe, not a regular file: not opened",
                _ => "not a regular file (" + kind + "): not opened",
            };
            return (new RecordFileAccount(path, 0, 0, 0, what), lines);
        }

        byte[] bytes;
        try
        {
            bytes = SafeFile.ReadAllBytes(path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return (new RecordFileAccount(path, 0, 0, 0, e.Message), lines);
        }

        int invalid = 0, tooLong = 0;
        var span = bytes.AsSpan();
        while (!span.IsEmpty)
        {
            var end = span.IndexOf((byte)'\n');
            var line = end < 0 ? span : span[..end];
            span = end < 0 ? [] : span[(end + 1)..];
            if (!line.IsEmpty && line[^1] == (byte)'\r')
            {
                line = line[..^1];
            }

            if (line.IsEmpty)
            {
                continue;
            }

            if (line.Length > MaxLineBytes)
            {
                tooLong++;
            }
            else if (!Utf8.IsValid(line))
            {
                invalid++;
            }
            else
            {
                lines.Add(Encoding.UTF8.GetString(line));
            }
        }

        return (new RecordFileAccount(path, lines.Count, invalid, tooLong, null), lines);
    }

    internal static void Execute(DuckDBConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
