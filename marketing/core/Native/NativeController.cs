
using Tovenrik.Runtime;

namespace Tovenrik.MarketingSDK;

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
