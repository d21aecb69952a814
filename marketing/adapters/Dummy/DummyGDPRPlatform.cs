
using Tovenrik.Runtime;

namespace Tovenrik.MarketingSDK.Dummy.DataCollection;

/// <summary>The placeholder consent-region platform: answers <see cref="GDPRComplianceResult.Unknown"/> during <see cref="Initialize"/>.</summary>
public sealed class DummyGDPRPlatform(Component monoHandler, Settings settings) : GDPRPlatformBase(monoHandler, settings)
{
    public override void Initialize()
    {
        IsInitialized = true;
        SendGdprComplianceResult(GDPRComplianceResult.Unknown);
    }
}
