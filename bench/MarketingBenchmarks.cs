using BenchmarkDotNet.Attributes;
using Tovenrik.MarketingSDK;

namespace KitchenFling.Bench;

/// <summary>The marketing library's logger: a line below the threshold must cost a comparison and allocate nothing.</summary>
[MemoryDiagnoser]
public class MarketingBenchmarks
{
    private LogLevel _previous;

    [GlobalSetup]
    public void Setup()
    {
        _previous = SDKLog.LogLevel;
        SDKLog.SetLogLevel(LogLevel.Warning, false);
    }

    [GlobalCleanup]
    public void Cleanup() => SDKLog.SetLogLevel(_previous, false);

    /// <summary>An information line under the threshold Warning (the shipped setting): dropped.</summary>
    [Benchmark]
    public void InfoLineBelowThreshold() => SDKLog.Info("Loading interstitial ad.", "LoadInterstitial");

    /// <summary>A debug line with a non-text message under the threshold: dropped without boxing.</summary>
    [Benchmark]
    public void DebugValueBelowThreshold() => SDKLog.Debug(42, "Bench");
}
