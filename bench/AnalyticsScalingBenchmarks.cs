using BenchmarkDotNet.Attributes;
using Tovenrik.MarketingSDK;
using Tovenrik.Runtime;

namespace KitchenFling.Bench;

/// <summary>
/// How the analytics replay grows: the cached records (the four kinds in turn) replayed into a ready platform that
/// counts what it is given, for 1,000 to 8,192 records (the cache's limit). The setup checks every record arrives.
/// </summary>
[MemoryDiagnoser]
public class AnalyticsScalingBenchmarks
{
    private readonly List<EventParameter> _parameters = [new("Level", 3), new("Origin", "menu")];
    private AnalyticsCacher _cacher = null!;
    private CountingAnalyticsPlatform _target = null!;

    [Params(1000, 2048, 4096, 8192)]
    public int Records { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // The library's class-level state is the current scene's: the benchmark's scene is current for its run.
        var scene = new Scene();
        scene.MakeCurrent();
        SDKLog.SetLogLevel(Tovenrik.MarketingSDK.LogLevel.Warning, false);
        var host = scene.CreateObject("Marketing").AddComponent<BenchHost>();
        var settings = new Settings { SDKConfigs = new SDKConfigs() };
        _target = new CountingAnalyticsPlatform(host, settings);
        _target.Initialize(true);
        _cacher = new AnalyticsCacher(host, settings);
        var info = new AdInfo("unit", "Network", "menu", "creative", 0.01, AdType.Interstitial);
        for (var i = 0; i < Records; i++)
        {
            switch (i % 4)
            {
                case 0: _cacher.LogGenericEvent("Event"); break;
                case 1: _cacher.LogGenericEventWithParams("Params", _parameters); break;
                case 2: _cacher.LogInterstitialAdImpressionEvent("Max", "unit", info); break;
                default: _cacher.LogLevelEvent(i, "level", LevelStatus.Success, 12f, null); break;
            }
        }

        var before = _target.Calls;
        _cacher.ApplyCachedDataToPlatform(_target);
        if (_target.Calls - before < Records)
        {
            throw new InvalidOperationException($"{_target.Calls - before} calls reached the platform for {Records} records.");
        }
    }

    [Benchmark]
    public void Replay() => _cacher.ApplyCachedDataToPlatform(_target);
}
