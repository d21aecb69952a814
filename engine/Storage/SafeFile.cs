using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Tovenrik.Runtime.Storage;

/// <summary>
/// Opens the files the program reads and writes only when they are regular files, so that a named pipe, a device or
/// a socket where a file is expected is refused at once with a <see cref="NotARegularFileException"/> instead of
/// blocking the program for ever (or reading without end). The path is checked before it is opened, and it is opened
/// without blocking and checked again once open, so nothing swapped in between gets through. Links are followed unless
/// a caller says not to; files this program owns in its data folder are never opened through a link.
/// </summary>
/// <remarks>
/// Files are created private: <see cref="PrivateFileMode"/> (0600), folders <see cref="PrivateFolderMode"/> (0700).
/// The checks that need the system's own calls are made on Linux; elsewhere the managed file calls are used, which
/// refuse folders and, where links are not followed, links.
/// </remarks>
public static class SafeFile
{
    /// <summary>The largest file <see cref="ReadAllBytes"/> reads unless told otherwise: 64 MiB.</summary>
    public const long DefaultMaxBytes = 64L * 1024 * 1024;

    /// <summary>Mode of every file the program creates: read and write for its owner only.</summary>
    public const UnixFileMode PrivateFileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Mode of every folder the program creates: its owner only.</summary>
    public const UnixFileMode PrivateFolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>What <paramref name="path"/> names now; with <paramref name="followLinks"/> false a link is reported as one.</summary>
    public static FileKind KindOf(string path, bool followLinks = true)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (PosixFiles.IsAvailable)
        {
            var status = PosixFiles.StatPath(path, followLinks, out _);
            return status is { } s ? KindOfType(s.Type) : FileKind.Missing;
        }

        FileSystemInfo info = new FileInfo(path);
        if (!info.Exists)
        {
            info = new DirectoryInfo(path);
            if (!info.Exists)
            {
                return FileKind.Missing;
            }
        }

        if (!followLinks && info.LinkTarget is not null)
        {
            return FileKind.SymbolicLink;
        }

        return info is DirectoryInfo ? FileKind.Directory : FileKind.Regular;
    }

    /// <summary>Opens a regular file for reading.</summary>
    /// <exception cref="NotARegularFileException">The path names something else.</exception>
    /// <exception cref="FileNotFoundException">Nothing is there.</exception>
    /// <exception cref="IOException">It cannot be opened.</exception>
    /// <exception cref="UnauthorizedAccessException">It may not be read.</exception>
    public static FileStream OpenRead(string path, bool followLinks = true)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!PosixFiles.IsAvailable)
        {
            RefuseManaged(path, followLinks);
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        }

        Refuse(path, PosixFiles.StatPath(path, followLinks, out var errno), errno);
        var flags = PosixFiles.ReadOnly | PosixFiles.NonBlocking | PosixFiles.NoControllingTerminal | PosixFiles.CloseOnExec |
                    (followLinks ? 0 : PosixFiles.NoFollow);
        var fd = PosixFiles.Open(path, flags, 0, out errno);
        if (fd < 0)
        {
            throw OpenFailure(path, errno, followLinks);
        }

        var handle = CheckOpened(path, fd);
        return new FileStream(handle, FileAccess.Read, bufferSize: 0);
    }

    /// <summary>Reads a whole regular file of at most <paramref name="maxBytes"/> bytes.</summary>
    /// <exception cref="NotARegularFileException">The path names something else.</exception>
    /// <exception cref="IOException">It cannot be read, or it is larger than <paramref name="maxBytes"/>.</exception>
    /// <exception cref="UnauthorizedAccessException">It may not be read.</exception>
    public static byte[] ReadAllBytes(string path, long maxBytes = DefaultMaxBytes, bool followLinks = true)
    {
        using var stream = OpenRead(path, followLinks);
        var length = stream.Length;
        if (length > maxBytes)
        {
            throw new IOException(TooLarge(length, maxBytes));
        }

        var buffer = new MemoryStream((int)Math.Max(0, length));
        var chunk = new byte[length is > 0 and < 81920 ? (int)length + 1 : 81920];
        int n;
        while ((n = stream.Read(chunk)) > 0)
        {
            if (buffer.Length + n > maxBytes)
            {
                throw new IOException(TooLarge(buffer.Length + n, maxBytes));
            }

            buffer.Write(chunk, 0, n);
        }

        return buffer.ToArray();
    }

    /// <summary>Reads a whole regular file as text (UTF-8 unless a byte-order mark says otherwise).</summary>
    /// <exception cref="NotARegularFileException">The path names something else.</exception>
    /// <exception cref="IOException">It cannot be read, or it is larger than <paramref name="maxBytes"/>.</exception>
    /// <exception cref="UnauthorizedAccessException">It may not be read.</exception>
    public static string ReadAllText(string path, long maxBytes = DefaultMaxBytes, bool followLinks = true)
    {
        var bytes = ReadAllBytes(path, maxBytes, followLinks);
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Creates a new private file (<see cref="PrivateFileMode"/>) for writing, never through a link. Returns false, with
    /// nothing opened, when anything at all is already at <paramref name="path"/>.
    /// </summary>
    /// <exception cref="IOException">It cannot be created.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    public static bool TryCreateNew(string path, out FileStream? stream)
    {
        ArgumentNullException.ThrowIfNull(path);
        stream = null;
        if (!PosixFiles.IsAvailable)
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.Read };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = PrivateFileMode;
            }

            try
            {
                stream = new FileStream(path, options);
                return true;
            }
            catch (IOException) when (KindOf(path, followLinks: false) != FileKind.Missing)
            {
                return false;
            }
        }

        var flags = PosixFiles.WriteOnly | PosixFiles.Create | PosixFiles.Exclusive | PosixFiles.NoFollow |
                    PosixFiles.NoControllingTerminal | PosixFiles.CloseOnExec;
        var fd = PosixFiles.Open(path, flags, (int)PrivateFileMode, out var errno);
        if (fd < 0)
        {
            if (errno == PosixFiles.AlreadyExists)
            {
                return false;
            }

            throw OpenFailure(path, errno, followLinks: false);
        }

        stream = new FileStream(CheckOpened(path, fd), FileAccess.Write, bufferSize: 0);
        return true;
    }

    /// <summary>
    /// Makes <paramref name="path"/> and any missing folders above it with <see cref="PrivateFolderMode"/>. A folder that
    /// is already there is left as it is.
    /// </summary>
    public static void CreatePrivateDirectory(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
        }
        else
        {
            // The runtime gives the mode to the last folder only: make the missing ones from the top down.
            var missing = new Stack<string>();
            for (var p = Path.GetFullPath(path); !string.IsNullOrEmpty(p) && !Directory.Exists(p); p = Path.GetDirectoryName(p))
            {
                missing.Push(p);
            }

            while (missing.TryPop(out var folder))
            {
                Directory.CreateDirectory(folder, PrivateFolderMode);
            }
        }
    }

    /// <summary>
    /// Opens <paramref name="path"/> for appending (creating it private), never through a link, and only when it is a
    /// regular file. Linux only: returns the descriptor.
    /// </summary>
    internal static int OpenAppendDescriptor(string path)
    {
        // Read as well as write: the last byte tells whether the file ends inside a line.
        var flags = PosixFiles.ReadWrite | PosixFiles.Append | PosixFiles.Create | PosixFiles.NoFollow | PosixFiles.NonBlocking |
                    PosixFiles.NoControllingTerminal | PosixFiles.CloseOnExec;
        Refuse(path, PosixFiles.StatPath(path, followLinks: false, out var errno), errno, missingIsFine: true);
        var fd = PosixFiles.Open(path, flags, (int)PrivateFileMode, out errno);
        if (fd < 0)
        {
            throw OpenFailure(path, errno, followLinks: false);
        }

        var status = PosixFiles.StatDescriptor(fd, out errno);
        if (status is not { IsRegular: true } s)
        {
            PosixFiles.Close(fd);
            throw status is { } bad ? new NotARegularFileException(path, KindOfType(bad.Type)) : new IOException(PosixFiles.Describe(errno));
        }

        MakePrivate(fd, s);
        return fd;
    }

    /// <summary>Opens a regular file read-only, never through a link, without waiting. Linux only: returns the descriptor.</summary>
    internal static int OpenReadDescriptor(string path)
    {
        Refuse(path, PosixFiles.StatPath(path, followLinks: false, out var errno), errno);
        var flags = PosixFiles.ReadOnly | PosixFiles.NoFollow | PosixFiles.NonBlocking | PosixFiles.NoControllingTerminal | PosixFiles.CloseOnExec;
        var fd = PosixFiles.Open(path, flags, 0, out errno);
        if (fd < 0)
        {
            throw OpenFailure(path, errno, followLinks: false);
        }

        if (PosixFiles.StatDescriptor(fd, out errno) is not { IsRegular: true } s)
        {
            PosixFiles.Close(fd);
            throw new IOException(PosixFiles.Describe(errno));
        }

        _ = s;
        return fd;
    }

    /// <summary>Takes group and other permissions off an open file this process owns (files an older version made 0644).</summary>
    internal static void MakePrivate(int fd, PosixFiles.Status status)
    {
        if (status.Uid == PosixFiles.EffectiveUser && (status.Permissions & 0x3F) != 0)
        {
            _ = PosixFiles.ChangeMode(fd, (int)(status.Permissions & 0x1C0));
        }
    }

    internal static FileKind KindOfType(uint type) => type switch
    {
        PosixFiles.TypeRegular => FileKind.Regular,
        PosixFiles.TypeDirectory => FileKind.Directory,
        PosixFiles.TypeLink => FileKind.SymbolicLink,
        PosixFiles.TypePipe => FileKind.NamedPipe,
        PosixFiles.TypeSocket => FileKind.Socket,
        PosixFiles.TypeCharDevice => FileKind.CharacterDevice,
        PosixFiles.TypeBlockDevice => FileKind.BlockDevice,
        _ => FileKind.Other,
    };

    internal static Exception OpenFailure(string path, int errno, bool followLinks) => errno switch
    {
        PosixFiles.NoSuchEntry => new FileNotFoundException($"Could not find file '{path}'.", path),
        13 or 1 => new UnauthorizedAccessException($"Access to the path '{path}' is denied."),
        PosixFiles.TooManyLinks when !followLinks => new NotARegularFileException(path, FileKind.SymbolicLink),
        _ => new IOException($"{PosixFiles.Describe(errno)}: '{path}'"),
    };

    private static void Refuse(string path, PosixFiles.Status? status, int errno, bool missingIsFine = false)
    {
        if (status is { } s)
        {
            if (!s.IsRegular)
            {
                throw new NotARegularFileException(path, KindOfType(s.Type));
            }

            return;
        }

        if (errno == PosixFiles.NoSuchEntry && missingIsFine)
        {
            return;
        }

        throw OpenFailure(path, errno, followLinks: true);
    }

    private static SafeFileHandle CheckOpened(string path, int fd)
    {
        var status = PosixFiles.StatDescriptor(fd, out var errno);
        if (status is not { IsRegular: true })
        {
            PosixFiles.Close(fd);
            throw status is { } bad ? new NotARegularFileException(path, KindOfType(bad.Type)) : new IOException(PosixFiles.Describe(errno));
        }

        return new SafeFileHandle(fd, ownsHandle: true);
    }

    private static void RefuseManaged(string path, bool followLinks)
    {
        var kind = KindOf(path, followLinks);
        if (kind is FileKind.Directory or FileKind.SymbolicLink)
        {
            throw new NotARegularFileException(path, kind);
        }
    }

    private static string TooLarge(long size, long max) =>
        FormattableString.Invariant($"too large to read ({size} bytes or more; at most {max} are read)");
}
