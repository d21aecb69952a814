using Tovenrik.Runtime.Diagnostics;

namespace Tovenrik.Runtime.Platform;

/// <summary>
/// The opener a scene uses: the one set with <see cref="Use"/>, else a <see cref="RecordingUrlOpener"/> (headless runs
/// and tests open nothing). Only absolute http and https addresses are opened; anything else is refused with a log line.
/// An openable address the opener could not hand to a browser (at once, or later as the system reports it) is kept in
/// the scene's <see cref="UnopenedOf"/>, so the game can show it to the player.
/// </summary>
public static class UrlOpener
{
    /// <summary>The scene's opener (a recording one until <see cref="Use"/> sets another).</summary>
    public static IUrlOpener Of(Scene scene) => scene.GetService<IUrlOpener>(_ => new RecordingUrlOpener());

    /// <summary>
    /// Makes <paramref name="opener"/> the scene's opener. A <see cref="SystemUrlOpener"/> without a sink for the failures
    /// it learns of later reports them to the scene's <see cref="UnopenedOf"/>.
    /// </summary>
    public static void Use(Scene scene, IUrlOpener opener)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(opener);
        if (opener is SystemUrlOpener { FailedLater: null } system)
        {
            system.FailedLater = UnopenedOf(scene).Add;
        }

        scene.SetService(opener);
    }

    /// <summary>The scene's addresses that could not be handed to a browser (made on first use).</summary>
    public static UnopenedAddresses UnopenedOf(Scene scene) => scene.GetService(static _ => new UnopenedAddresses());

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

        if (Of(scene).Open(address!))
        {
            return true;
        }

        UnopenedOf(scene).Add(address!);
        return false;
    }
}
