using System.Globalization;

namespace KitchenFling.Tools.Report;

/// <summary>How the page writes figures: every rate with its numerator and denominator, a dash for what was not measured.</summary>
public static class Rate
{
    /// <summary>What an unmeasured cell shows.</summary>
    public const string Dash = "\u2013";

    /// <summary>"42.9% (3/7)"; a dash when <paramref name="denominator"/> is 0.</summary>
    public static string Text(long numerator, long denominator) =>
        denominator <= 0 ? Dash : string.Create(CultureInfo.InvariantCulture, $"{100.0 * numerator / denominator:0.0}% ({numerator}/{denominator})");

    /// <summary>The share in percent, or null when <paramref name="denominator"/> is 0.</summary>
    public static double? Percent(long numerator, long denominator) => denominator <= 0 ? null : 100.0 * numerator / denominator;

    /// <summary>A number with <paramref name="format"/>, or a dash for none.</summary>
    public static string Number(double? value, string format = "0.#") => value is { } v ? v.ToString(format, CultureInfo.InvariantCulture) : Dash;

    /// <summary>A count.</summary>
    public static string Count(long value) => value.ToString(CultureInfo.InvariantCulture);
}
