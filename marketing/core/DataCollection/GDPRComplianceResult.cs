namespace Tovenrik.MarketingSDK;

/// <summary>Whether data-protection consent applies to the player.</summary>
public enum GDPRComplianceResult
{
    Unknown = 0,
    Applies = 1,
    DoesNotApply = 2,
}
