namespace Tovenrik.MarketingSDK;

/// <summary>A check of how one platform is set up in the marketing settings.</summary>
public interface IIntegrationCheck
{
    /// <summary>Whether this check applies (false when its platform is not selected or its checking is off).</summary>
    bool IsShouldIntegrationCheck(Settings settings);

    /// <summary>The check's findings, in order.</summary>
    IEnumerable<IntegrationCheckMessage> IntegrationCheck(Settings settings);
}
