using System.Runtime.InteropServices;

namespace Tovenrik.Runtime.Storage;

/// <summary>
/// The few C library calls the file helpers need on Linux, where .NET has no managed form: opening without blocking and
/// without following a link, the kind and owner of an open file, appends of one write, advisory locks, folder flushes.
/// Everything here is Linux only (<see cref="IsAvailable"/>); other systems take the managed paths of the callers.
/// </summary>
internal static unsafe partial class PosixFiles
{
    public const int ReadOnly = 0;
    public const int WriteOnly = 1;
    public const int ReadWrite = 2;
    public const int Create = 0x40;
    public const int Exclusive = 0x80;
    public const int NoControllingTerminal = 0x100;
    public const int Append = 0x400;
    public const int NonBlocking = 0x800;
    public const int CloseOnExec = 0x80000;

    public const int NoSuchEntry = 2;
    public const int Interrupted = 4;
    public const int AlreadyExists = 17;
    public const int TooManyLinks = 40;
    public const int WouldBlock = 11;

    public const int LockExclusive = 2;
    public const int LockNonBlocking = 4;
    public const int Unlock = 8;

    public const uint TypeMask = 0xF000;
    public const uint TypeRegular = 0x8000;
    public const uint TypeDirectory = 0x4000;
    public const uint TypeLink = 0xA000;
    public const uint TypePipe = 0x1000;
    public const uint TypeSocket = 0xC000;
    public const uint TypeCharDevice = 0x2000;
    public const uint TypeBlockDevice = 0x6000;

    private const int CurrentDirectory = -100;
    private const int SymlinkNoFollow = 0x100;
    private const int EmptyPath = 0x1000;
    private const uint BasicStats = 0x7ff;

    /// <summary>True where these calls are made (Linux).</summary>
    public static bool IsAvailable => OperatingSystem.IsLinux();

    // The two flags whose values differ between the Linux ports: ARM has its own.
    private static bool ArmFlags => RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 or Architecture.Armv6;

    public static int Directory => ArmFlags ? 0x4000 : 0x10000;

    public static int NoFollow => ArmFlags ? 0x8000 : 0x20000;

    /// <summary>What <c>statx</c> tells of a file.</summary>
    public readonly record struct Status(uint Mode, uint Uid, ulong Device, ulong Inode, long Size, long ModifiedNs, long ChangedNs)
    {
        public uint Type => Mode & TypeMask;

        public uint Permissions => Mode & 0xFFF;

        public bool IsRegular => Type == TypeRegular;

        public bool IsDirectory => Type == TypeDirectory;
    }

    /// <summary>Opens <paramref name="path"/>; returns the descriptor, or -1 with <paramref name="errno"/> set.</summary>
    public static int Open(string path, int flags, int mode, out int errno)
    {
        int fd;
        do
        {
            fd = NativeOpen(path, flags, mode);
            errno = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
        }
        while (fd < 0 && errno == Interrupted);

        return fd;
    }

    public static void Close(int fd) => _ = NativeClose(fd);

    /// <summary>The status of <paramref name="path"/> (of a link itself unless <paramref name="followLinks"/>), or null with <paramref name="errno"/>.</summary>
    public static Status? StatPath(string path, bool followLinks, out int errno)
    {
        var buffer = stackalloc byte[256];
        if (NativeStatx(CurrentDirectory, path, followLinks ? 0 : SymlinkNoFollow, BasicStats, buffer) != 0)
        {
            errno = Marshal.GetLastPInvokeError();
            return null;
        }

        errno = 0;
        return Read(buffer);
    }

    /// <summary>The status of the open file <paramref name="fd"/>, or null with <paramref name="errno"/>.</summary>
    public static Status? StatDescriptor(int fd, out int errno)
    {
        var buffer = stackalloc byte[256];
        if (NativeStatx(fd, string.Empty, EmptyPath, BasicStats, buffer) != 0)
        {
            errno = Marshal.GetLastPInvokeError();
            return null;
        }

        errno = 0;
        return Read(buffer);
    }

    /// <summary>Writes all of <paramref name="bytes"/>; returns 0 or the error number of the call that failed.</summary>
    public static int WriteAll(int fd, ReadOnlySpan<byte> bytes)
    {
        fixed (byte* start = bytes)
        {
            var done = 0;
            while (done < bytes.Length)
            {
                var n = NativeWrite(fd, start + done, bytes.Length - done);
                if (n < 0)
                {
                    var errno = Marshal.GetLastPInvokeError();
                    if (errno == Interrupted)
                    {
                        continue;
                    }

                    return errno;
                }

                if (n == 0)
                {
                    return 28; // ENOSPC: the file system takes nothing more.
                }

                done += (int)n;
            }
        }

        return 0;
    }

    /// <summary>The byte at <paramref name="offset"/>, or -1 when it cannot be read.</summary>
    public static int ReadByteAt(int fd, long offset)
    {
        byte b;
        return NativePread(fd, &b, 1, offset) == 1 ? b : -1;
    }

    /// <summary>Takes or drops an advisory lock; returns 0 or the error number.</summary>
    public static int Lock(int fd, int operation)
    {
        while (true)
        {
            if (NativeFlock(fd, operation) == 0)
            {
                return 0;
            }

            var errno = Marshal.GetLastPInvokeError();
            if (errno != Interrupted)
            {
                return errno;
            }
        }
    }

    public static int Sync(int fd) => NativeFsync(fd) == 0 ? 0 : Marshal.GetLastPInvokeError();

    public static int ChangeMode(int fd, int mode) => NativeFchmod(fd, mode) == 0 ? 0 : Marshal.GetLastPInvokeError();

    /// <summary>Makes a folder with <paramref name="mode"/> (less the process's mask); returns 0 or the error number.</summary>
    public static int MakeDirectory(string path, int mode) => NativeMkdir(path, mode) == 0 ? 0 : Marshal.GetLastPInvokeError();

    /// <summary>The effective user of this process.</summary>
    public static uint EffectiveUser => NativeGeteuid();

    /// <summary>The system's text for an error number.</summary>
    public static string Describe(int errno) => Marshal.GetPInvokeErrorMessage(errno);

    private static Status Read(byte* b) => new(
        Mode: *(ushort*)(b + 28),
        Uid: *(uint*)(b + 20),
        Device: ((ulong)*(uint*)(b + 136) << 32) | *(uint*)(b + 140),
        Inode: *(ulong*)(b + 32),
        Size: (long)*(ulong*)(b + 40),
        ModifiedNs: (*(long*)(b + 112) * 1_000_000_000L) + *(uint*)(b + 120),
        ChangedNs: (*(long*)(b + 96) * 1_000_000_000L) + *(uint*)(b + 104));

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int NativeOpen(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int NativeClose(int fd);

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int NativeStatx(int dirfd, string path, int flags, uint mask, byte* buffer);

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    private static partial nint NativeWrite(int fd, byte* buffer, nint count);

    [LibraryImport("libc", EntryPoint = "pread", SetLastError = true)]
    private static partial nint NativePread(int fd, byte* buffer, nint count, long offset);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int NativeFlock(int fd, int operation);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int NativeFsync(int fd);

    [LibraryImport("libc", EntryPoint = "fchmod", SetLastError = true)]
    private static partial int NativeFchmod(int fd, int mode);

    [LibraryImport("libc", EntryPoint = "mkdir", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int NativeMkdir(string path, int mode);

    [LibraryImport("libc", EntryPoint = "geteuid")]
    private static partial uint NativeGeteuid();
}
