namespace Tovenrik.MarketingSDK;

/// <summary>Why an ad show failed.</summary>
public enum AdFailReason
{
    Unknown = 0,

    /// <summary>No ad was loaded when a show was asked.</summary>
    NotReady = 1,

    /// <summary>The ad was shown but did not finish normally.</summary>
    DisplayFailed = 2,

    Offline = 3,
}
