namespace Tovenrik.Widgets.Countdown;

/// <summary>The countdowns' warning pulse.</summary>
internal static class WarningPulse
{
    /// <summary>sin(frac(t) × π): 0 on whole seconds, 1 at each half second.</summary>
    public static float Strength(float t) => MathF.Sin((t - MathF.Floor(t)) * MathF.PI);
}
