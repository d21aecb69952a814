using System.Globalization;
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime.Platform;

namespace Tovenrik.Runtime.Storage;

/// <summary>
/// The program's per-user data folder, made ready for a run in one call (<see cref="Prepare"/>): found
/// (<see cref="DataPaths.Resolve"/>), made private (0700) when missing, checked, and held for this run.
/// </summary>
/// <remarks>
/// <para>
/// A folder another user owns, or one that others can write, is refused: another user could otherwise read the
/// player's files or plant links and files for the program to write through (the fallback under the shared temporary
/// folder, used without a home folder, is a name anyone can take first). A folder that is a link is followed where
/// the folder holding it is private (a player's own choice), and refused where others can write that folder. With a
/// refused folder the run keeps its settings in memory and writes nothing there; one line says so.
/// </para>
/// <para>
/// A folder of this user's that others can read (made by an older version) is made private, and so are the files in
/// it and in its "services" folder.
/// </para>
/// <para>
/// One running copy per folder: the first holds <see cref="InstanceLockFileName"/> locked until it ends (the lock
/// goes with the process, however it ends). A second copy finds it held, says so in one line and should end without
/// touching anything (<see cref="HeldByAnotherCopy"/>).
/// </para>
/// </remarks>
public sealed class DataFolder : IDisposable
{
    /// <summary>The file a running copy keeps locked.</summary>
    public const string InstanceLockFileName = "running.lock";

    private FolderLock? _instance;

    private DataFolder(string path)
    {
        Path = path;
    }

    /// <summary>The folder's full path (whether or not it can be used).</summary>
    public string Path { get; }

    /// <summary>True when the run may keep its files here: the folder exists, is this user's own and private.</summary>
    public bool IsUsable { get; private set; }

    /// <summary>True when another running copy holds the folder: this run should say so and end.</summary>
    public bool HeldByAnotherCopy { get; private set; }

    /// <summary>The line written when the folder is not used (refused, not made, or held), else null.</summary>
    public string? Message { get; private set; }

    /// <summary>
    /// Finds, makes and checks the data folder for this run and takes its instance lock. Never throws for what is
    /// on disk: a folder that cannot be used gives one line on <paramref name="messages"/> and
    /// <see cref="IsUsable"/> false (or <see cref="HeldByAnotherCopy"/> true).
    /// </summary>
    /// <param name="host">The program's names.</param>
    /// <param name="overrideDir">The folder given on the command line, or null.</param>
    /// <param name="messages">Where the one line goes (standard error).</param>
    /// <param name="env">The environment (tests pass their own).</param>
    /// <param name="singleCopy">Whether to take the instance lock (a run of the program does; tools need not).</param>
    /// <param name="otherFolderHint">How the program takes another folder ("with --data-dir"); null names the environment variable.</param>
    public static DataFolder Prepare(HostSettings host, string? overrideDir, TextWriter messages, Func<string, string?>? env = null, bool singleCopy = true, string? otherFolderHint = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(messages);
        var folder = new DataFolder(DataPaths.Resolve(host, overrideDir, env));
        var refusal = folder.MakeReady();
        if (refusal is not null)
        {
            folder.Say(messages, $"[warning] cannot use the data folder {folder.Path} ({refusal}); settings are kept in memory for this run");
            return folder;
        }

        if (singleCopy && !folder.TakeInstanceLock(out var fault))
        {
            if (fault is null)
            {
                folder.HeldByAnotherCopy = true;
                var hint = otherFolderHint ?? $"with the environment variable {host.DataDirVariable}";
                folder.Say(messages, $"{host.ProductName} is already running with the data folder {folder.Path}; close that copy first, or give this one another folder {hint}");
                return folder;
            }

            folder.Say(messages, $"[warning] cannot use the data folder {folder.Path} ({fault}); settings are kept in memory for this run");
            return folder;
        }

        folder.IsUsable = true;
        return folder;
    }

    /// <summary>Why <paramref name="path"/> may not be used as a data folder by this user, or null when it may (it must exist).</summary>
    public static string? Check(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!PosixFiles.IsAvailable)
        {
            return ManagedCheck(path);
        }

        var self = PosixFiles.StatPath(path, followLinks: false, out var errno);
        if (self is not { } link)
        {
            return PosixFiles.Describe(errno);
        }

        if (link.Type == PosixFiles.TypeLink)
        {
            var parent = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path).TrimEnd('/'));
            if (parent is not null && PosixFiles.StatPath(parent, followLinks: true, out _) is { } p && (p.Permissions & 0x12) != 0)
            {
                return "it is a symbolic link in a folder other users can write";
            }
        }

        if (PosixFiles.StatPath(path, followLinks: true, out errno) is not { } s)
        {
            return PosixFiles.Describe(errno);
        }

        if (!s.IsDirectory)
        {
            return "it is not a folder";
        }

        var me = PosixFiles.EffectiveUser;
        if (s.Uid != me)
        {
            return string.Create(CultureInfo.InvariantCulture, $"it belongs to another user (uid {s.Uid})");
        }

        if ((s.Permissions & 0x12) != 0)
        {
            return string.Create(CultureInfo.InvariantCulture, $"other users can write it (mode {Convert.ToString(s.Permissions, 8).PadLeft(4, '0')})");
        }

        return null;
    }

    /// <summary>Lets the folder go: another copy may take it.</summary>
    public void Dispose()
    {
        _instance?.Dispose();
        _instance = null;
    }

    private string? MakeReady()
    {
        try
        {
            if (SafeFile.KindOf(Path, followLinks: false) == FileKind.Missing)
            {
                SafeFile.CreatePrivateDirectory(Path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return e.Message;
        }

        var refusal = Check(Path);
        if (refusal is null)
        {
            MakePrivate();
        }

        return refusal;
    }

    private bool TakeInstanceLock(out string? fault)
    {
        fault = null;
        try
        {
            // A read-only folder can be read but not written by any copy: a lock there needs no writing.
            _instance = new FolderLock(System.IO.Path.Combine(Path, InstanceLockFileName), readOnlyWillDo: true);
            if (_instance.TryEnterOnce())
            {
                return true;
            }

            _instance.Dispose();
            _instance = null;
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _instance?.Dispose();
            _instance = null;
            fault = $"{InstanceLockFileName}: {e.Message}";
            return false;
        }
    }

    /// <summary>Takes other users' permissions off the folder and the files in it (an older version made them readable).</summary>
    private void MakePrivate()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        try
        {
            MakeFolderPrivate(Path);
            MakeFilesPrivate(Path);
            var services = System.IO.Path.Combine(Path, "services");
            if (SafeFile.KindOf(services, followLinks: false) == FileKind.Directory)
            {
                MakeFolderPrivate(services);
                MakeFilesPrivate(services);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"the data folder {Path} could not be made private: {e.Message}");
        }
    }

    private static void MakeFolderPrivate(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var mode = File.GetUnixFileMode(folder);
        if ((mode & ~SafeFile.PrivateFolderMode) != 0)
        {
            File.SetUnixFileMode(folder, mode & SafeFile.PrivateFolderMode);
        }
    }

    private static void MakeFilesPrivate(string folder)
    {
        foreach (var file in Directory.EnumerateFiles(folder))
        {
            // Only regular files of this user's; a link is left alone (changing its mode would change its target's).
            if (SafeFile.KindOf(file, followLinks: false) != FileKind.Regular || OperatingSystem.IsWindows())
            {
                continue;
            }

            var mode = File.GetUnixFileMode(file);
            if ((mode & ~SafeFile.PrivateFolderMode) != 0)
            {
                File.SetUnixFileMode(file, mode & SafeFile.PrivateFolderMode);
            }
        }
    }

    private static string? ManagedCheck(string path)
    {
        if (!Directory.Exists(path))
        {
            return "it is not a folder";
        }

        if (!OperatingSystem.IsWindows() &&
            (File.GetUnixFileMode(path) & (UnixFileMode.GroupWrite | UnixFileMode.OtherWrite)) != 0)
        {
            return "other users can write it";
        }

        return null;
    }

    private void Say(TextWriter messages, string line)
    {
        Message = line;
        try
        {
            messages.WriteLine(SafeText.Escape(line));
        }
        catch (IOException)
        {
        }
    }
}
