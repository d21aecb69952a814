namespace Tovenrik.MarketingSDK;

/// <summary>The player's stored consent answer.</summary>
public enum ConsentStatus
{
    /// <summary>No answer yet.</summary>
    None = 0,
    Rejected = 1,
    Accepted = 2,

    /// <summary>Consent does not apply to this player.</summary>
    NotRequired = 3,
}
