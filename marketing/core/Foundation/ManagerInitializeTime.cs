namespace Tovenrik.MarketingSDK;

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
