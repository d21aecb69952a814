namespace Tovenrik.Services.GameAnalytics;

/// <summary>The game-analytics stand-in's state for one host: the service's switches and its own settings.</summary>
internal sealed class GameAnalyticsState
{
    public bool IsInitialized;

    public bool EventSubmissionEnabled = true;

    public string? Build;

    public bool UsePlayerSettingsBuildNumber;

    public List<GAPlatformBuild> Platforms { get; } = [new GAPlatformBuild("Android", "0.1")];

    public void Reset()
    {
        IsInitialized = false;
        EventSubmissionEnabled = true;
        Build = null;
        UsePlayerSettingsBuildNumber = false;
        Platforms.Clear();
        Platforms.Add(new GAPlatformBuild("Android", "0.1"));
    }
}
