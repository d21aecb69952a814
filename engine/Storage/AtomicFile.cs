using System.Globalization;
using System.Text;

namespace Tovenrik.Runtime.Storage;

/// <summary>
/// Replaces a file so that a crash leaves the old or the new content, never a mix: the content goes to a new
/// temporary file beside it (".NAME.PID.RANDOM.tmp", created private and new, so nothing planted there is ever
/// written through), is flushed to the device, moved over the file, and the folder is flushed.
/// </summary>
public static class AtomicFile
{
    /// <summary>Replaces <paramref name="path"/> with <paramref name="content"/>.</summary>
    /// <exception cref="IOException">The file cannot be written; the old content stays.</exception>
    public static void Write(string path, ReadOnlySpan<byte> content)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        string? tmp = null;
        try
        {
            FileStream? fs = null;
            for (var attempt = 0; fs is null; attempt++)
            {
                if (attempt == 8)
                {
                    throw new IOException($"{path} cannot be written: no new temporary file could be made beside it");
                }

                tmp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Environment.ProcessId}.{RandomPart()}.tmp");
                if (!SafeFile.TryCreateNew(tmp, out fs))
                {
                    tmp = null;
                }
            }

            using (fs)
            {
                fs.Write(content);
                fs.Flush(flushToDisk: true);
            }

            File.Move(tmp!, path, overwrite: true);
            tmp = null;
        }
        catch (UnauthorizedAccessException e)
        {
            _ = tmp is not null && TryDelete(tmp);
            throw new IOException($"{path} cannot be written: {e.Message}", e);
        }
        catch
        {
            _ = tmp is not null && TryDelete(tmp);
            throw;
        }

        SyncDirectory(dir);
    }

    /// <summary>
    /// Removes temporary files that writers of <paramref name="path"/> left behind when killed mid-write: those of
    /// this process and of processes no longer running. A live process's temporary file is left alone.
    /// </summary>
    /// <returns>How many were removed.</returns>
    public static int RemoveStaleTemporaries(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var prefix = $".{Path.GetFileName(path)}.";
        var removed = 0;
        IEnumerable<string> candidates;
        try
        {
            candidates = Directory.EnumerateFiles(dir, prefix + "*.tmp").ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }

        foreach (var file in candidates)
        {
            // ".NAME.PID.RANDOM.tmp" (".NAME.PID.tmp" from older versions).
            var name = Path.GetFileName(file);
            var middle = name.AsSpan(prefix.Length, name.Length - prefix.Length - ".tmp".Length);
            var dot = middle.IndexOf('.');
            if (dot >= 0)
            {
                middle = middle[..dot];
            }

            if (!int.TryParse(middle, NumberStyles.None, CultureInfo.InvariantCulture, out var pid) ||
                (pid != Environment.ProcessId && IsRunning(pid)))
            {
                continue;
            }

            if (TryDelete(file))
            {
                removed++;
            }
        }

        return removed;
    }

    /// <summary>
    /// Sixteen hexadecimal digits nobody can guess: the random half of a new GUID, which the runtime takes from the
    /// system's secure generator (the cryptography library's would be loaded, with its start-up, only for this).
    /// </summary>
    private static string RandomPart()
    {
        Span<byte> bytes = stackalloc byte[16];
        _ = Guid.NewGuid().TryWriteBytes(bytes);
        return Convert.ToHexStringLower(bytes[8..]);
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private static bool TryDelete(string file)
    {
        try
        {
            File.Delete(file);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public static void WriteText(string path, string text) => Write(path, Encoding.UTF8.GetBytes(text));

    private static void SyncDirectory(string dir)
    {
        if (!PosixFiles.IsAvailable)
        {
            return;
        }

        var fd = PosixFiles.Open(dir, PosixFiles.ReadOnly | PosixFiles.Directory | PosixFiles.CloseOnExec, 0, out _);
        if (fd < 0)
        {
            return;
        }

        try
        {
            _ = PosixFiles.Sync(fd);
        }
        finally
        {
            PosixFiles.Close(fd);
        }
    }
}
