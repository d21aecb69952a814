using System.ComponentModel;
using System.Diagnostics;
using Tovenrik.Runtime.Diagnostics;

namespace Tovenrik.Runtime.Platform;

/// <summary>
/// Hands the address to the desktop's opener (xdg-open, open, or explorer) as one argument, with no shell in between.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    public bool Open(string address)
    {
        var program = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var info = new ProcessStartInfo(program) { UseShellExecute = false };
        info.ArgumentList.Add(address);
        try
        {
            using var process = Process.Start(info);
            return process is not null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"cannot open {address}: {e.Message}");
            return false;
        }
    }
}
