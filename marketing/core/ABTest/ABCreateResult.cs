namespace Tovenrik.MarketingSDK;

/// <summary>Result of rebuilding the cohort list.</summary>
public enum ABCreateResult
{
    /// <summary>The list was rebuilt.</summary>
    Success = 0,
}
