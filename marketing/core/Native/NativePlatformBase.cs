
using Tovenrik.Runtime;

namespace Tovenrik.MarketingSDK;

/// <summary>Asks the store for its in-app review prompt.</summary>
public abstract class NativePlatformBase
{
    protected NativePlatformBase(Component monoHandler)
    {
        MonoHandler = monoHandler;
    }

    /// <summary>The host component; the platform's routines run on it.</summary>
    protected Component MonoHandler { get; }

    public abstract void ShowRateUsPopup();
}
