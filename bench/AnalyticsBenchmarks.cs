using BenchmarkDotNet.Attributes;
using Tovenrik.MarketingSDK;
using Tovenrik.Runtime;

namespace KitchenFling.Bench;

/// <summary>
/// The analytics manager's fan-out of one event to three ready placeholder platforms (log threshold Warning, as
/// shipped, so the information line is skipped), and the replay of a full 8,192-record buffer into a platform.
/// </summary>
[MemoryDiagnoser]
public class AnalyticsBenchmarks
{
    private const string Dummy = "Tovenrik.MarketingSDK.Dummy.Analytics.DummyAnalyticsPlatform";
    private const string Counting = "KitchenFling.Bench.CountingAnalyticsPlatform";

    private readonly List<EventParameter> _parameters = [new("Level", 3), new("Origin", "menu")];
    private AnalyticsManager _manager = null!;
    private AnalyticsManager _counting = null!;
    private AnalyticsCacher _cacher = null!;
    private AnalyticsPlatformBase _target = null!;
    private AdInfo _info = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The library's class-level state is the current scene's: the benchmark's scene is current for its run.
        var scene = new Scene();
        scene.MakeCurrent();
        SDKLog.SetLogLevel(Tovenrik.MarketingSDK.LogLevel.Warning, false);
        var host = scene.CreateObject("Marketing").AddComponent<BenchHost>();
        var settings = new Settings { SDKConfigs = new SDKConfigs(), AnalyticsPlatformTypeName = [Dummy, Dummy, Dummy] };

        // Loads the adapters module, so the type names resolve in the benchmark's own process.
        _ = new Tovenrik.MarketingSDK.Dummy.Analytics.DummyAnalyticsPlatform(host, settings);
        _manager = new AnalyticsManager(host, settings);
        _manager.Initialize(true, false, DateTime.UnixEpoch);
        if (_manager.PlatformCount != 3 || !Enumerable.Range(0, 3).All(_manager.GetPlatformInitializeStatus))
        {
            throw new InvalidOperationException("the three placeholder platforms did not start");
        }

        _counting = new AnalyticsManager(host, new Settings { SDKConfigs = new SDKConfigs(), AnalyticsPlatformTypeName = [Counting, Counting, Counting] });
        _counting.Initialize(true, false, DateTime.UnixEpoch);
        _info = new AdInfo("unit", "Network", "menu", "creative", 0.01, AdType.Interstitial);

        _target = _manager.Platforms[0];
        _cacher = new AnalyticsCacher(host, settings);
        for (var i = 0; i < AnalyticsCacher.MaxRecordCount; i++)
        {
            switch (i % 4)
            {
                case 0: _cacher.LogGenericEvent("Event"); break;
                case 1: _cacher.LogGenericEventWithParams("Params", _parameters); break;
                case 2: _cacher.LogInterstitialAdImpressionEvent("Max", "unit", _info); break;
                default: _cacher.LogLevelEvent(i, "level", LevelStatus.Success, 12f, null); break;
            }
        }
    }

    [Benchmark]
    public void EventWithParamsToThreeReadyPlatforms() => _manager.LogGenericEventWithParams("LevelWon", _parameters);

    [Benchmark]
    public void ImpressionToThreeReadyPlatforms() => _manager.LogInterstitialAdImpressionEvent("Max", "unit", _info);

    [Benchmark]
    public void EventWithParamsToThreeCountingPlatforms() => _counting.LogGenericEventWithParams("LevelWon", _parameters);

    [Benchmark]
    public void Replay8192Records() => _cacher.ApplyCachedDataToPlatform(_target);
}

/// <summary>A bare host component for the marketing managers.</summary>
public sealed class BenchHost : Component
{
}

/// <summary>A ready platform whose calls cannot be inlined away: each counts the parameters it is given.</summary>
public sealed class CountingAnalyticsPlatform(Component monoHandler, Settings settings) : StandardAnalyticsPlatformBase(monoHandler, settings)
{
    public long Count { get; private set; }

    /// <summary>Calls received (events and user properties).</summary>
    public long Calls { get; private set; }

    public override void Initialize(bool dataSharable) => InitializeFinished();

    public override void DataSharableChanged(bool dataSharable)
    {
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    public override void SetUserProperty(string propertyName, string value)
    {
        Count++;
        Calls++;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    public override void LogGenericEvent(string key)
    {
        Count++;
        Calls++;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    public override void LogGenericEventWithParams(string key, IReadOnlyList<EventParameter> parameters)
    {
        Count += parameters.Count;
        Calls++;
    }
}
