
using Tovenrik.Runtime;

namespace Tovenrik.MarketingSDK;

/// <summary>For builds without a store: the review prompt is never shown.</summary>
public sealed class DummyNativePlatform(Component monoHandler) : NativePlatformBase(monoHandler)
{
    public override void ShowRateUsPopup()
    {
    }
}
