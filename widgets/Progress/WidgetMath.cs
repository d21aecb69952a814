namespace Tovenrik.Widgets.Progress;

/// <summary>Number helpers shared by the widgets.</summary>
internal static class WidgetMath
{
    private static readonly string[] Percentages = BuildPercentages();

    /// <summary>True when two floats differ by less than a few steps of float precision (relative to their size).</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : float.IsNaN(v) ? 0f : v;

    public static float Lerp(float a, float b, float t) => a + ((b - a) * Clamp01(t));

    /// <summary>"{0}%" of floor(fill × 100) for a fill of 0..1 (cached: no text is made per call).</summary>
    public static string PercentText(float fill)
    {
        var p = (int)MathF.Floor(Clamp01(fill) * 100f);
        return Percentages[Math.Clamp(p, 0, 100)];
    }

    private static string[] BuildPercentages()
    {
        var texts = new string[101];
        for (var i = 0; i <= 100; i++)
        {
            texts[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        }

        return texts;
    }
}
