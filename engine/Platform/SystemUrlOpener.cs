using System.ComponentModel;
using System.Diagnostics;
using Tovenrik.Runtime.Diagnostics;

namespace Tovenrik.Runtime.Platform;

/// <summary>
/// Hands the address to the desktop's opener (xdg-open, open, or explorer) as one argument, with no shell in between.
/// When there is no such opener, the address is not handed over (false); when the opener starts but ends with an
/// error (no browser found), <see cref="FailedLater"/> is told, on a thread of the pool.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    /// <summary>Told, from a thread of the pool, each address whose opener ended with an error; null tells nobody.</summary>
    public Action<string>? FailedLater { get; set; }

    /// <summary>The program the address is handed to: the desktop's opener by default.</summary>
    public string Program { get; init; } = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    public bool Open(string address)
    {
        var program = Program;
        var info = new ProcessStartInfo(program) { UseShellExecute = false };
        info.ArgumentList.Add(address);
        var process = new Process { StartInfo = info, EnableRaisingEvents = true };
        try
        {
            process.Exited += (_, _) =>
            {
                // explorer.exe reports 1 even when it opened the page.
                var failed = !OperatingSystem.IsWindows() && process.ExitCode != 0;
                process.Dispose();
                if (failed)
                {
                    Log.Warning($"cannot open {address}: {program} found no browser");
                    FailedLater?.Invoke(address);
                }
            };
            if (!process.Start())
            {
                process.Dispose();
                return false;
            }

            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            process.Dispose();
            Log.Warning($"cannot open {address}: {e.Message}");
            return false;
        }
    }
}
