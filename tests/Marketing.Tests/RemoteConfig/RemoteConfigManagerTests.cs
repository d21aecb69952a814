/*
 * Tests how RemoteConfigManager chooses its platform, starts it, passes on data-sharing changes
 * and closes the loading phase. Create builds a manager whose platform is picked by type name,
 * usually the scripted one, whose Deliver plays the part of a finished fetch. Values land in the
 * static fields of TestRemoteValues and the completed flag is static too, so both are reset before
 * each test.
 */
using Tovenrik.MarketingSDK.Dummy.RemoteConfig;
using Tovenrik.Runtime.Diagnostics;

namespace Tovenrik.MarketingSDK.Tests.RemoteConfig;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters because they write to the
/// same static fields.
/// </summary>
[Collection(RemoteValuesCollection.Name)]
public sealed class RemoteConfigManagerTests : IDisposable
{
    /// <summary>
    /// The manager finds the platform by this full name, so it must follow the fixture class if
    /// that is renamed or moved.
    /// </summary>
    private const string Scripted = "Tovenrik.MarketingSDK.Tests.RemoteConfig.ScriptedRemoteConfigPlatform";

    public RemoteConfigManagerTests()
    {
        TestRemoteValues.Reset();
        RemoteConfigManager.ResetLoadingCompleted();
    }

    /// <summary>
    /// Clears the static flag again so that tests in other classes do not start with loading
    /// already completed.
    /// </summary>
    public void Dispose() => RemoteConfigManager.ResetLoadingCompleted();

    private static (RemoteConfigManager Manager, MarketingRig Rig) Create(string? typeName)
    {
        var rig = new MarketingRig(new Settings { SDKConfigs = new SDKConfigs(), RemoteConfigPlatformTypeName = typeName });
        return (new RemoteConfigManager(rig.Host, rig.Settings), rig);
    }

    [Fact]
    public void ThePlaceholderReportsReadyAndFetchedAtOnceAndLeavesTheDefaults()
    {
        // A name that matches no type makes the manager fall back to the placeholder.
        var (m, _) = Create("Nothing.By.This.Name");
        Assert.IsType<DummyRemoteConfigPlatform>(m.Platform);
        Assert.Equal(ManagerInitializeTime.SDKInitialize, m.InitializeTime);
        Assert.Equal(1f, m.InitializeDelay);
        Assert.False(m.IsRemoteFetched);
        // The line checked below is written at Info, so a stricter threshold would hide it.
        using var scope = new LogLevelScope(LogLevel.Info);
        using var log = Log.Capture();
        m.Initialize(true, true, DateTime.UnixEpoch);
        Assert.True(m.IsInitialized);
        Assert.True(m.IsRemoteFetched);
        Assert.Equal(30, MarketingSDKRemoteConfigs.InterstitialCooldown);
        Assert.Contains(log.Messages, l => l.Contains("Remote config fetched. | RemoteConfigPlatform_OnRemoteFetched", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Messages, l => l.Contains("IsRemoteFecthed", StringComparison.Ordinal));
    }

    [Fact]
    public void LoadingCompletedFreezesTheValuesAndIsRaisedOnEveryCall()
    {
        var (m, _) = Create(Scripted);
        m.Initialize(true, false, DateTime.UnixEpoch);
        var p = (ScriptedRemoteConfigPlatform)m.Platform!;
        p.Deliver(new() { ["Count"] = "6" });
        Assert.Equal(6, TestRemoteValues.Count);
        var raised = 0;
        m.OnLoadingCompleted += () => raised++;
        m.SetLoadingCompleted();
        m.SetLoadingCompleted();
        Assert.Equal(2, raised);
        Assert.True(RemoteConfigManager.IsLoadingCompleted);
        Assert.True(p.IsLoadingCompleted);
        // Arrives after completion and is discarded, so Count keeps the 6 from the first delivery.
        p.Deliver(new() { ["Count"] = "7" });
        Assert.Equal(6, TestRemoteValues.Count);
        // A key counts as fetched only if a delivery contained it; Speed was never sent and still
        // holds its default.
        Assert.True(m.IsValueFetched("Count"));
        Assert.False(m.IsValueFetched("Speed"));
    }

    [Fact]
    public void LoadingCompletedBeforeTheFetchKeepsTheValuesWrittenAtStart()
    {
        var (m, _) = Create(Scripted);
        m.Initialize(true, false, DateTime.UnixEpoch);
        // Completes loading before any delivery, so the 8 that follows is ignored and the fetch is
        // not reported either.
        m.SetLoadingCompleted();
        ((ScriptedRemoteConfigPlatform)m.Platform!).Deliver(new() { ["Count"] = "8" });
        Assert.False(m.IsRemoteFetched);
        Assert.Equal(5, TestRemoteValues.Count);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void TheLoadingCheckReportsAfterTenSecondsOfGameTimeOnlyWhenLoadingNeverCompleted(bool complete, bool expectError)
    {
        using var scope = new LogLevelScope(LogLevel.Error);
        using var log = Log.Capture();
        var (m, rig) = Create(Scripted);
        if (complete)
        {
            m.SetLoadingCompleted();
        }

        // Stops at about 9.9 seconds, and the second tick goes to about 10.1, so the two checks
        // lie on either side of the ten-second limit. The manager is never initialized here, so
        // the clock starts when it is created.
        rig.Tick((int)(9.9 / MarketingRig.Frame));
        Assert.DoesNotContain(log.Messages, l => l.Contains("Loading completed flag not set", StringComparison.Ordinal));
        rig.Tick((int)(0.2 / MarketingRig.Frame));
        Assert.Equal(expectError, log.Messages.Any(l => l.Contains("Loading completed flag not set for Remote Config Manager! | LoadingCompletedCheck", StringComparison.Ordinal)));
    }

    [Fact]
    public void ADataSharingChangeBeforeThePlatformIsReadyIsHandedOverWhenItBecomesReady()
    {
        var (m, _) = Create(Scripted);
        var p = (ScriptedRemoteConfigPlatform)m.Platform!;
        // The platform is not ready yet, so the manager holds the change back and the platform's
        // call list stays empty.
        m.DataSharableChanged(false);
        Assert.Empty(p.Calls);
        m.Initialize(true, false, DateTime.UnixEpoch);
        // The held change is handed over after Initialize, never before it; later changes go
        // straight through.
        Assert.Equal(new[] { "Initialize(True)", "DataSharableChanged(False)" }, p.Calls);
        m.DataSharableChanged(true);
        Assert.Equal("DataSharableChanged(True)", p.Calls[^1]);
    }
}
