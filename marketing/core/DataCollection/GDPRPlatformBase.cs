
using Tovenrik.Runtime;

namespace Tovenrik.MarketingSDK;

/// <summary>Consent-region platform: finds out whether consent applies and reports it, now or later.</summary>
public abstract class GDPRPlatformBase : PlatformBase
{
    protected GDPRPlatformBase(Component monoHandler, Settings settings)
        : base(monoHandler, settings)
    {
    }

    public event Action<GDPRComplianceResult>? OnGDPRComplianceResult;

    /// <summary>Starts finding out whether consent applies; answers through <see cref="SendGdprComplianceResult"/>.</summary>
    public abstract void Initialize();

    protected void SendGdprComplianceResult(GDPRComplianceResult result) => OnGDPRComplianceResult?.Invoke(result);
}
