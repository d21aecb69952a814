using System.Globalization;
using System.Text;

namespace Tovenrik.Runtime.Storage;

/// <summary>
/// A file that whole lines are appended to, by this process and any others that write it at the same time (the log,
/// the services' records). Each line goes to the file in one write in the system's append mode, so lines of several
/// writers never mix or overwrite each other. The file is opened only when it is a regular file, never through a
/// link, and created private (0600). A file that ends in the middle of a line (a writer that crashed mid-write, a disk
/// that filled up) gets a line break before the next line, so a new line is never glued onto a broken one.
/// </summary>
/// <remarks>
/// A file that would grow past <see cref="MaxBytes"/> is rotated first: "NAME" becomes "NAME.1", "NAME.1" becomes
/// "NAME.2" and so on up to <see cref="Keep"/> old files; the oldest is dropped. Among several writers one rotates
/// (it holds a lock on the file while it renames) and the others follow it to the new file. A file another process
/// renamed or removed is noticed at the next line and the line goes to a new file at the path.
/// </remarks>
public sealed class LineFile : IDisposable
{
    /// <summary>Size at which a file is rotated unless told otherwise: 1 MiB.</summary>
    public const long DefaultMaxBytes = 1024 * 1024;

    /// <summary>Old files kept unless told otherwise.</summary>
    public const int DefaultKeep = 3;

    private int _fd = -1;
    private ulong _device;
    private ulong _inode;
    private bool _needsBreak;
    private FileStream? _managed;

    /// <summary>A file at <paramref name="path"/>, opened at the first line.</summary>
    public LineFile(string path, long maxBytes = DefaultMaxBytes, int keep = DefaultKeep)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(keep);
        Path = path;
        MaxBytes = maxBytes;
        Keep = keep;
    }

    /// <summary>The file's path.</summary>
    public string Path { get; }

    /// <summary>Size in bytes past which the file is rotated before the next line.</summary>
    public long MaxBytes { get; }

    /// <summary>How many rotated files are kept ("NAME.1" newest).</summary>
    public int Keep { get; }

    /// <summary>True while the file is open.</summary>
    public bool IsOpen => _fd >= 0 || _managed is not null;

    /// <summary>The path of the <paramref name="n"/>-th rotated file ("NAME.n").</summary>
    public string RotatedPath(int n) => Path + "." + n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Opens the file now (making it when missing) rather than at the next line.</summary>
    /// <exception cref="NotARegularFileException">The path names something other than a regular file, or a link.</exception>
    /// <exception cref="IOException">It cannot be opened.</exception>
    /// <exception cref="UnauthorizedAccessException">The file or its folder may not be written.</exception>
    public void Open()
    {
        if (PosixFiles.IsAvailable)
        {
            _ = OpenCurrent();
        }
        else
        {
            OpenManaged();
        }
    }

    /// <summary>Appends <paramref name="line"/> and a line break (UTF-8).</summary>
    /// <exception cref="NotARegularFileException">The path names something other than a regular file, or a link.</exception>
    /// <exception cref="IOException">The line could not be written.</exception>
    /// <exception cref="UnauthorizedAccessException">The file or its folder may not be written.</exception>
    public void AppendLine(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        var count = Encoding.UTF8.GetByteCount(line);
        var bytes = count <= 1024 ? stackalloc byte[count] : new byte[count];
        Encoding.UTF8.GetBytes(line, bytes);
        AppendLine(bytes);
    }

    /// <summary>Appends the UTF-8 <paramref name="line"/> (without its line break) and a line break.</summary>
    /// <exception cref="NotARegularFileException">The path names something other than a regular file, or a link.</exception>
    /// <exception cref="IOException">The line could not be written.</exception>
    /// <exception cref="UnauthorizedAccessException">The file or its folder may not be written.</exception>
    public void AppendLine(ReadOnlySpan<byte> line)
    {
        if (!PosixFiles.IsAvailable)
        {
            AppendManaged(line);
            return;
        }

        var size = OpenCurrent();
        if (size > 0 && size + line.Length + 2 > MaxBytes)
        {
            Rotate();
            size = OpenCurrent();
        }

        var breakFirst = _needsBreak && size > 0 && PosixFiles.ReadByteAt(_fd, size - 1) != '\n';
        var total = line.Length + 1 + (breakFirst ? 1 : 0);
        var buffer = total <= 2048 ? stackalloc byte[total] : new byte[total];
        var at = 0;
        if (breakFirst)
        {
            buffer[at++] = (byte)'\n';
        }

        line.CopyTo(buffer[at..]);
        buffer[^1] = (byte)'\n';
        var errno = PosixFiles.WriteAll(_fd, buffer);
        if (errno != 0)
        {
            // Part of the line may have reached the file: the next line starts on a line of its own.
            CloseDescriptor();
            throw new IOException($"{PosixFiles.Describe(errno)}: '{Path}'");
        }

        _needsBreak = false;
    }

    /// <summary>Closes the file; the next line opens it again.</summary>
    public void Close()
    {
        CloseDescriptor();
        try
        {
            _managed?.Dispose();
        }
        catch (IOException)
        {
            // Unbuffered: nothing is left to write.
        }

        _managed = null;
    }

    public void Dispose() => Close();

    /// <summary>Opens the file at the path unless the open one is still there; returns its size.</summary>
    private long OpenCurrent()
    {
        if (_fd >= 0)
        {
            var atPath = PosixFiles.StatPath(Path, followLinks: false, out _);
            var mine = PosixFiles.StatDescriptor(_fd, out _);
            if (atPath is { } p && mine is { } m && p.Device == _device && p.Inode == _inode)
            {
                return m.Size;
            }

            // Rotated or removed by another writer, or replaced: follow it to what is at the path now.
            CloseDescriptor();
        }

        var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
        if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
        {
            SafeFile.CreatePrivateDirectory(folder);
        }

        var fd = SafeFile.OpenAppendDescriptor(Path);
        var status = PosixFiles.StatDescriptor(fd, out var errno);
        if (status is not { } s)
        {
            PosixFiles.Close(fd);
            throw new IOException($"{PosixFiles.Describe(errno)}: '{Path}'");
        }

        _fd = fd;
        _device = s.Device;
        _inode = s.Inode;
        _needsBreak = s.Size > 0;
        return s.Size;
    }

    /// <summary>Renames the file to "NAME.1" (and the older ones one further) unless another writer is doing it.</summary>
    private void Rotate()
    {
        if (PosixFiles.Lock(_fd, PosixFiles.LockExclusive | PosixFiles.LockNonBlocking) != 0)
        {
            // Another writer rotates it right now; the next line follows it to the new file.
            return;
        }

        try
        {
            var atPath = PosixFiles.StatPath(Path, followLinks: false, out _);
            var mine = PosixFiles.StatDescriptor(_fd, out _);
            if (atPath is not { } p || p.Device != _device || p.Inode != _inode || mine is not { Size: > 0 })
            {
                return;
            }

            ShiftOldFiles();
        }
        finally
        {
            _ = PosixFiles.Lock(_fd, PosixFiles.Unlock);
            CloseDescriptor();
        }
    }

    private void ShiftOldFiles()
    {
        if (Keep == 0)
        {
            TryDelete(Path);
            return;
        }

        for (var n = Keep - 1; n >= 1; n--)
        {
            TryMove(RotatedPath(n), RotatedPath(n + 1));
        }

        TryMove(Path, RotatedPath(1));
    }

    private static void TryMove(string from, string to)
    {
        try
        {
            // A rename: links and files alike are moved as they are, never followed.
            File.Move(from, to, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Missing (fewer old files than kept yet), or in a folder that cannot be changed: the file grows on.
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private void CloseDescriptor()
    {
        if (_fd >= 0)
        {
            PosixFiles.Close(_fd);
            _fd = -1;
        }
    }

    /// <summary>Other systems: the managed append (one write per line, rotated by size), links refused.</summary>
    private void OpenManaged()
    {
        if (_managed is null)
        {
            if (SafeFile.KindOf(Path, followLinks: false) is not (FileKind.Missing or FileKind.Regular) and var kind)
            {
                throw new NotARegularFileException(Path, kind);
            }

            var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
            if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
            {
                SafeFile.CreatePrivateDirectory(folder);
            }

            var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.ReadWrite | FileShare.Delete, BufferSize = 0 };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = SafeFile.PrivateFileMode;
            }

            _needsBreak = EndsInsideALine(Path);
            _managed = new FileStream(Path, options);
        }
    }

    private void AppendManaged(ReadOnlySpan<byte> line)
    {
        OpenManaged();
        if (_managed!.Length > 0 && _managed.Length + line.Length + 2 > MaxBytes)
        {
            Close();
            ShiftOldFiles();
            AppendManaged(line);
            return;
        }

        var buffer = new byte[line.Length + 2];
        var at = 0;
        if (_needsBreak)
        {
            buffer[at++] = (byte)'\n';
        }

        line.CopyTo(buffer.AsSpan(at));
        buffer[at + line.Length] = (byte)'\n';
        try
        {
            _managed.Write(buffer, 0, at + line.Length + 1);
        }
        catch
        {
            Close();
            throw;
        }

        _needsBreak = false;
    }

    private static bool EndsInsideALine(string path)
    {
        try
        {
            using var read = SafeFile.OpenRead(path, followLinks: false);
            if (read.Length == 0)
            {
                return false;
            }

            read.Seek(-1, SeekOrigin.End);
            return read.ReadByte() != '\n';
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
