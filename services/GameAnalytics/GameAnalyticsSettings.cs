namespace Tovenrik.Services.GameAnalytics;

/// <summary>The service's own settings: a build text per platform and the switch to use the app's own build number instead.</summary>
public static class GameAnalyticsSettings
{
    /// <summary>The platforms configured, each with its build text (an Android entry by default).</summary>
    public static List<GAPlatformBuild> Platforms { get; } = [new GAPlatformBuild("Android", "0.1")];

    /// <summary>When true the service uses the app's own build number and ignores the platforms' build texts.</summary>
    public static bool UsePlayerSettingsBuildNumber { get; set; }

    /// <summary>The Android entry, or null when none is configured.</summary>
    public static GAPlatformBuild? Android => Platforms.Find(p => string.Equals(p.Platform, "Android", StringComparison.Ordinal));
}
