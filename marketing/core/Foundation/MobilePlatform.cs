namespace Tovenrik.MarketingSDK;

/// <summary>The phone platform whose branch the library takes where the two differ.</summary>
public enum MobilePlatform
{
    Android = 0,
    IOS = 1,
}
