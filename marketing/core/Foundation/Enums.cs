namespace Tovenrik.MarketingSDK;

/// <summary>Threshold of <see cref="SDKLog"/>: a line is written when the threshold is at least its level.</summary>
public enum LogLevel
{
    None = 0,
    Error = 1,
    Warning = 2,
    Info = 4,
    Debug = 8,
}

/// <summary>The moment at which the bootstrap starts a manager.</summary>
public enum ManagerInitializeTime
{
    /// <summary>On the first frame (after the manager's delay).</summary>
    SDKInitialize = 0,

    /// <summary>Once the internet check succeeds.</summary>
    InternetConnected = 1,

    /// <summary>Once the first consent check has finished.</summary>
    ConsentResult = 2,
}

/// <summary>Environment the attribution service reports to.</summary>
public enum TVTrackingEnvironment
{
    Sandbox = 0,
    Production = 1,
}
