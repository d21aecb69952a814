namespace Tovenrik.MarketingSDK;

/// <summary>One finding of an integration check.</summary>
/// <param name="integrationCheck">The check that produced it; null for a finding of the checker itself.</param>
/// <param name="type">Warning or error.</param>
/// <param name="description">What was found.</param>
public sealed record IntegrationCheckMessage(IIntegrationCheck? integrationCheck, IntegrationCheckMessage.Type type, string description)
{
    /// <summary>Severity of a finding.</summary>
    public enum Type
    {
        /// <summary>Something to look at.</summary>
        Warning = 0,

        /// <summary>Something that will not work.</summary>
        Error = 1,
    }
}
