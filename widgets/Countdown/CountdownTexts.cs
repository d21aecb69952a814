using System.Globalization;

namespace Tovenrik.Widgets.Countdown;

/// <summary>
/// The countdown texts, made once per value and kept, so a running countdown makes no new text after its first pass.
/// Values outside the cached range are formatted each time.
/// </summary>
internal static class CountdownTexts
{
    private const int CachedSeconds = 6000;
    private static readonly string?[][] Seconds = new string?[5][];
    private static readonly string?[] HoursMinutes = new string?[24 * 60];

    /// <summary>
    /// <paramref name="seconds"/> (0 or more) in format 0 "5", 1 "05", 2 "005", 3 "1:05" or 4 "01:05"; any other
    /// format gives the empty text.
    /// </summary>
    public static string Format(int format, int seconds)
    {
        if (format is < 0 or > 4)
        {
            return string.Empty;
        }

        if (seconds < 0 || seconds >= CachedSeconds)
        {
            return Make(format, seconds);
        }

        var table = Seconds[format] ??= new string?[CachedSeconds];
        return table[seconds] ??= Make(format, seconds);
    }

    /// <summary>"hh:mm" of an hours component (0..23) and a minutes component (0..59).</summary>
    public static string HourMinute(int hours, int minutes)
    {
        if (hours is < 0 or > 23 || minutes is < 0 or > 59)
        {
            return string.Create(CultureInfo.InvariantCulture, $"{hours:00}:{minutes:00}");
        }

        return HoursMinutes[(hours * 60) + minutes] ??= string.Create(CultureInfo.InvariantCulture, $"{hours:00}:{minutes:00}");
    }

    private static string Make(int format, int s)
    {
        var inv = CultureInfo.InvariantCulture;
        var minutes = s / 60;
        var rest = s % 60;
        return format switch
        {
            0 => s.ToString(inv),
            1 => s.ToString("00", inv),
            2 => s.ToString("000", inv),
            3 => string.Create(inv, $"{minutes}:{rest:00}"),
            _ => string.Create(inv, $"{minutes:00}:{rest:00}"),
        };
    }
}
