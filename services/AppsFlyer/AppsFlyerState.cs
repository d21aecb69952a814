namespace Tovenrik.Services.AppsFlyer;

/// <summary>The attribution stand-in's state for one host.</summary>
internal sealed class AppsFlyerState
{
    public string? AppId;

    public bool HasDevKey;

    public bool IsDebug;

    public bool IsStarted;

    public bool IsAnonymized;
}
