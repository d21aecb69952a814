namespace Tovenrik.MarketingSDK;

/// <summary>Per-platform share of players in the test and the countries it runs in.</summary>
public sealed class PlatformSettings
{
    /// <summary>Share of players that take part, a fraction from 0 to 1.</summary>
    public float userPercentForTest;

    /// <summary>Countries in which the test runs.</summary>
    public List<Helper.Countries> activeCountryCodes = [Helper.Countries.US];
}
