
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

/// <summary>For builds without a store: the review prompt is never shown.</summary>
public sealed class DummyNativePlatform(Component monoHandler) : NativePlatformBase(monoHandler)
{
    public override void ShowRateUsPopup()
    {
    }
}

/// <summary>The native services: the store's review prompt.</summary>
public sealed class NativeController
{
    /// <summary>Full type name of the Android store platform (in the adapters module).</summary>
    public const string AndroidPlatformTypeName = "Tovenrik.MarketingSDK.Native.AndroidNativePlatform";

    /// <summary>Full type name of the platform used when the Android one is not built in.</summary>
    public const string DummyPlatformTypeName = "Tovenrik.MarketingSDK.DummyNativePlatform";

    private readonly NativePlatformBase _nativePlatform;

    public NativeController(Component monoHandler)
    {
        MonoHandler = monoHandler;
        _nativePlatform = GenericUtilities.CreateInstanceFromTypeName<NativePlatformBase>(AndroidPlatformTypeName, DummyPlatformTypeName, monoHandler)
            ?? new DummyNativePlatform(monoHandler);
    }

    public Component MonoHandler { get; }

    /// <summary>The owned platform.</summary>
    public NativePlatformBase Platform => _nativePlatform;

    /// <summary>Asks the platform to show the store's review prompt; whether it shows is the store's decision.</summary>
    public void ShowRateUsPopup() => _nativePlatform.ShowRateUsPopup();
}
