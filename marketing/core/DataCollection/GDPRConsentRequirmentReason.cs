namespace Tovenrik.MarketingSDK;

/// <summary>Why the consent panel is shown.</summary>
public enum GDPRConsentRequirmentReason
{
    NetworkError = 0,
    GeoDataJsonError = 1,
    UserCountryObligation = 2,
    UserInGameRequest = 3,
}
