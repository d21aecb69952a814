namespace Tovenrik.Services.GameAnalytics;

/// <summary>
/// The service's own settings: a build text per platform and the switch to use the app's own build number instead (the
/// current host's, as the service's state; see <see cref="GameAnalyticsService"/>).
/// </summary>
public static class GameAnalyticsSettings
{
    /// <summary>The platforms configured, each with its build text (an Android entry by default).</summary>
    public static List<GAPlatformBuild> Platforms => GameAnalyticsService.State.Platforms;

    /// <summary>When true the service uses the app's own build number and ignores the platforms' build texts.</summary>
    public static bool UsePlayerSettingsBuildNumber
    {
        get => GameAnalyticsService.State.UsePlayerSettingsBuildNumber;
        set => GameAnalyticsService.State.UsePlayerSettingsBuildNumber = value;
    }

    /// <summary>The Android entry, or null when none is configured.</summary>
    public static GAPlatformBuild? Android => Platforms.Find(p => string.Equals(p.Platform, "Android", StringComparison.Ordinal));
}
