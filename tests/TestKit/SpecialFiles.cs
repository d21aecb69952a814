using System.Runtime.InteropServices;

namespace KitchenFling.TestKit;

/// <summary>Makes the things tests put where a program expects a plain file: named pipes, sockets, links.</summary>
public static partial class SpecialFiles
{
    /// <summary>True where named pipes can be made (Linux and the other Unix systems).</summary>
    public static bool CanMakePipes => !OperatingSystem.IsWindows();

    /// <summary>Makes a named pipe at <paramref name="path"/>; nothing ever writes to it, so opening it to read would wait for ever.</summary>
    public static string MakeNamedPipe(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        if (NativeMkfifo(path, 0x1B6) != 0)
        {
            throw new IOException($"mkfifo {path} failed: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
        }

        return path;
    }

    /// <summary>Makes a symbolic link at <paramref name="path"/> to <paramref name="target"/> (which may not exist).</summary>
    public static string MakeLink(string path, string target)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.CreateSymbolicLink(path, target);
        return path;
    }

    /// <summary>True when the tests run as root, who may give files to other users.</summary>
    [System.Runtime.Versioning.SupportedOSPlatformGuard("linux")]
    public static bool IsRoot => OperatingSystem.IsLinux() && NativeGeteuid() == 0;

    /// <summary>Gives <paramref name="path"/> (not a link's target) to the user <paramref name="uid"/>; root only.</summary>
    public static void GiveTo(string path, uint uid)
    {
        if (NativeLchown(path, uid, uint.MaxValue) != 0)
        {
            throw new IOException($"lchown {path} failed: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
        }
    }

    [LibraryImport("libc", EntryPoint = "lchown", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int NativeLchown(string path, uint uid, uint gid);

    [LibraryImport("libc", EntryPoint = "geteuid")]
    private static partial uint NativeGeteuid();

    [LibraryImport("libc", EntryPoint = "mkfifo", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int NativeMkfifo(string path, uint mode);
}
