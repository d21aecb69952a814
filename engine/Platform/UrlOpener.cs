using System.ComponentModel;
using System.Diagnostics;
using Tovenrik.Runtime.Diagnostics;

namespace Tovenrik.Runtime.Platform;

/// <summary>Opens an address in the system's browser.</summary>
public interface IUrlOpener
{
    /// <summary>Opens <paramref name="address"/>, which the caller has checked with <see cref="UrlOpener.IsOpenable"/>. True when handed over.</summary>
    bool Open(string address);
}

/// <summary>
/// The opener a scene uses: the one set with <see cref="Use"/>, else a <see cref="RecordingUrlOpener"/> (headless runs
/// and tests open nothing). Only absolute http and https addresses are opened; anything else is refused with a log line.
/// </summary>
public static class UrlOpener
{
    /// <summary>The scene's opener (a recording one until <see cref="Use"/> sets another).</summary>
    public static IUrlOpener Of(Scene scene) => scene.GetService<IUrlOpener>(_ => new RecordingUrlOpener());

    /// <summary>Makes <paramref name="opener"/> the scene's opener.</summary>
    public static void Use(Scene scene, IUrlOpener opener) => scene.SetService(opener);

    /// <summary>Whether <paramref name="address"/> is an absolute http or https address without blanks or control characters.</summary>
    public static bool IsOpenable(string? address)
    {
        if (string.IsNullOrEmpty(address) || address.Length > 2048)
        {
            return false;
        }

        foreach (var ch in address)
        {
            if (char.IsWhiteSpace(ch) || char.IsControl(ch))
            {
                return false;
            }
        }

        return Uri.TryCreate(address, UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && !string.IsNullOrEmpty(uri.Host);
    }

    /// <summary>Opens <paramref name="address"/> with the scene's opener when it is openable; otherwise logs a warning. True when handed over.</summary>
    public static bool Open(Scene scene, string? address)
    {
        if (!IsOpenable(address))
        {
            Log.Warning($"refused to open '{address}': only absolute http or https addresses are opened");
            return false;
        }

        return Of(scene).Open(address!);
    }
}

/// <summary>Records the addresses it is asked to open and opens nothing.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<string> opened = new();

    /// <summary>The addresses handed over, oldest first.</summary>
    public IReadOnlyList<string> Opened => opened;

    public bool Open(string address)
    {
        opened.Add(address);
        Log.Info($"address to open: {address}");
        return true;
    }
}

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
