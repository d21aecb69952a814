using System.Globalization;
using System.Text;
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

    /// <summary>
    /// Whether <paramref name="address"/> is an absolute http or https address without blanks, control characters or
    /// invisible format characters (right-to-left overrides, zero-width spaces), whose host names no label in a mix of
    /// scripts (a look-alike such as Latin and Cyrillic letters in one label).
    /// </summary>
    public static bool IsOpenable(string? address) => WhyNotOpenable(address) is null;

    /// <summary>Why <paramref name="address"/> is not opened (see <see cref="IsOpenable"/>), or null when it is.</summary>
    public static string? WhyNotOpenable(string? address)
    {
        if (string.IsNullOrEmpty(address) || address.Length > 2048)
        {
            return "only absolute http or https addresses are opened";
        }

        foreach (var ch in address)
        {
            if (char.IsWhiteSpace(ch) || char.IsControl(ch))
            {
                return "only absolute http or https addresses are opened";
            }

            if (char.GetUnicodeCategory(ch) == UnicodeCategory.Format)
            {
                return "the address holds an invisible formatting character";
            }
        }

        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)
            || !(uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(uri.Host))
        {
            return "only absolute http or https addresses are opened";
        }

        string host;
        try
        {
            // Punycode labels ("xn--...") are read as the letters they stand for.
            host = uri.Host.Contains("xn--", StringComparison.OrdinalIgnoreCase) ? new IdnMapping().GetUnicode(uri.Host) : uri.Host;
        }
        catch (ArgumentException)
        {
            return "the host is not a valid international name";
        }

        foreach (var label in host.Split('.'))
        {
            if (!SingleScript(label))
            {
                return "the host mixes letters of different scripts in one name, as look-alike addresses do";
            }
        }

        return null;
    }

    /// <summary>Opens <paramref name="address"/> with the scene's opener when it is openable; otherwise logs a warning. True when handed over.</summary>
    public static bool Open(Scene scene, string? address)
    {
        if (WhyNotOpenable(address) is { } why)
        {
            Log.Warning($"refused to open '{Visible(address)}': {why}");
            return false;
        }

        if (Of(scene).Open(address!))
        {
            return true;
        }

        UnopenedOf(scene).Add(address!);
        return false;
    }

    /// <summary>The address with control and format characters written as <c>\uXXXX</c>, so a refusal line shows them.</summary>
    private static string Visible(string? address)
    {
        if (address is null)
        {
            return string.Empty;
        }

        var text = new StringBuilder(address.Length);
        foreach (var ch in address)
        {
            if (char.IsControl(ch) || char.GetUnicodeCategory(ch) == UnicodeCategory.Format)
            {
                text.Append(CultureInfo.InvariantCulture, $"\\u{(int)ch:X4}");
            }
            else
            {
                text.Append(ch);
            }
        }

        return text.ToString();
    }

    /// <summary>
    /// Whether the letters of one host label come from one script, or from one of the mixes a name may hold (Latin with
    /// Han and the Japanese kana, Latin with Han and Bopomofo, Latin with Han and Hangul). Digits, '-' and marks count for
    /// no script.
    /// </summary>
    private static bool SingleScript(string label)
    {
        var scripts = new HashSet<int>();
        foreach (var rune in label.EnumerateRunes())
        {
            if (!Rune.IsLetter(rune))
            {
                continue;
            }

            scripts.Add(ScriptOf(rune.Value));
        }

        if (scripts.Count <= 1)
        {
            return true;
        }

        return scripts.IsSubsetOf(JapaneseMix) || scripts.IsSubsetOf(ChineseMix) || scripts.IsSubsetOf(KoreanMix);
    }

    private const int Latin = 1;
    private const int Greek = 2;
    private const int Cyrillic = 3;
    private const int Han = 4;
    private const int Hiragana = 5;
    private const int Katakana = 6;
    private const int Hangul = 7;
    private const int Bopomofo = 8;

    private static readonly HashSet<int> JapaneseMix = [Latin, Han, Hiragana, Katakana];
    private static readonly HashSet<int> ChineseMix = [Latin, Han, Bopomofo];
    private static readonly HashSet<int> KoreanMix = [Latin, Han, Hangul];

    /// <summary>The script of a letter: the common ones by their blocks, any other by its Unicode block (128 code points).</summary>
    private static int ScriptOf(int c) => c switch
    {
        < 0x80 or (>= 0xC0 and <= 0x24F) or (>= 0x1E00 and <= 0x1EFF) or (>= 0x2C60 and <= 0x2C7F) or (>= 0xA720 and <= 0xA7FF) or (>= 0xAB30 and <= 0xAB6F) or (>= 0xFF21 and <= 0xFF5A) => Latin,
        (>= 0x370 and <= 0x3FF) or (>= 0x1F00 and <= 0x1FFF) => Greek,
        (>= 0x400 and <= 0x52F) or (>= 0x1C80 and <= 0x1C8F) or (>= 0x2DE0 and <= 0x2DFF) or (>= 0xA640 and <= 0xA69F) => Cyrillic,
        (>= 0x3400 and <= 0x4DBF) or (>= 0x4E00 and <= 0x9FFF) or (>= 0xF900 and <= 0xFAFF) or (>= 0x20000 and <= 0x3134F) => Han,
        >= 0x3040 and <= 0x309F => Hiragana,
        (>= 0x30A0 and <= 0x30FF) or (>= 0x31F0 and <= 0x31FF) or (>= 0xFF66 and <= 0xFF9F) => Katakana,
        (>= 0x1100 and <= 0x11FF) or (>= 0x3130 and <= 0x318F) or (>= 0xAC00 and <= 0xD7AF) => Hangul,
        (>= 0x3100 and <= 0x312F) or (>= 0x31A0 and <= 0x31BF) => Bopomofo,
        _ => 0x100 + (c >> 7),
    };
}
