
using Tovenrik.Runtime;

namespace Tovenrik.MarketingSDK.Dummy.RemoteConfig;

/// <summary>
/// The placeholder remote-configuration platform: reports itself ready and fetched at once and leaves every
/// remote value at its compiled-in default, so the game's loading screen never waits for it.
/// </summary>
public sealed class DummyRemoteConfigPlatform : RemoteConfigPlatformBase
{
    /// <summary>Creates the placeholder.</summary>
    public DummyRemoteConfigPlatform(Component monoHandler, Settings settings)
        : base(monoHandler, settings)
    {
    }

    /// <inheritdoc/>
    public override void Initialize(bool dataSharable)
    {
        InitializeFinished();
        RemoteFetched();
    }

    /// <inheritdoc/>
    public override void DataSharableChanged(bool dataSharable)
    {
    }
}
