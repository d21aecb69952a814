namespace Tovenrik.Services.GameAnalytics;

/// <summary>One platform entry of the service's settings: the platform's name and its build text.</summary>
public sealed class GAPlatformBuild(string platform, string build)
{
    public string Platform { get; } = platform;

    public string Build { get; set; } = build;
}
