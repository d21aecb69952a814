using BenchmarkDotNet.Attributes;
using Tovenrik.MarketingSDK;
using Tovenrik.Runtime;

namespace KitchenFling.Bench;

/// <summary>The marketing library's logger: a line below the threshold costs the look-up of the current scene's threshold and a comparison, and allocates nothing.</summary>
[MemoryDiagnoser]
public class MarketingBenchmarks
{
    [GlobalSetup]
    public void Setup()
    {
        // The threshold is the current scene's: a game's scene, current as it is while the game runs.
        var scene = new Scene();
        scene.MakeCurrent();
        SDKLog.SetLogLevel(LogLevel.Warning, false);
        if (SDKLog.IsEnabled(LogLevel.Info) || !SDKLog.IsEnabled(LogLevel.Warning))
        {
            throw new InvalidOperationException("the threshold is not Warning: the lines would not be dropped");
        }
    }

    /// <summary>An information line under the threshold Warning (the shipped setting): dropped.</summary>
    [Benchmark]
    public void InfoLineBelowThreshold() => SDKLog.Info("Loading interstitial ad.", "LoadInterstitial");

    /// <summary>A debug line with a non-text message under the threshold: dropped without boxing.</summary>
    [Benchmark]
    public void DebugValueBelowThreshold() => SDKLog.Debug(42, "Bench");
}
