using BenchmarkDotNet.Attributes;
using Tovenrik.MarketingSDK;
using Tovenrik.Runtime;
using Tovenrik.Runtime.Diagnostics;
using MarketingLevel = Tovenrik.MarketingSDK.LogLevel;

namespace KitchenFling.Bench;

/// <summary>
/// The marketing library's logger at its shipped threshold (Warning), per line: information lines and debug lines
/// with a number (no boxing) below the threshold must cost a comparison and allocate nothing; a warning line, which is
/// written (formatted, secrets masked, into the engine log), shows what the comparison spares. Each benchmark calls
/// the logger 1,000 times with different messages and tags. The setup checks that the engine log receives the lines
/// that pass; the cleanup checks that no dropped line reached it.
/// </summary>
[MemoryDiagnoser]
public class MarketingBenchmarks
{
    private const int Lines = 1000;

    private readonly string[] _messages = Enumerable.Range(0, Lines).Select(i => $"Loading interstitial ad {i}.").ToArray();
    private readonly string[] _tags = Enumerable.Range(0, Lines).Select(i => $"Placement{i % 7}").ToArray();
    private MarketingLevel _previous;
    private bool _previousStandardError;
    private long _written;
    private long _warningsMeasured;

    [GlobalSetup]
    public void Setup()
    {
        // The threshold is the current scene's and the log the current host's: a game's, current as while it runs.
        new HostContext().MakeCurrent();
        new Scene().MakeCurrent();
        _previous = SDKLog.LogLevel;
        _previousStandardError = Log.WriteToStandardError;
        Log.WriteToStandardError = false;
        SDKLog.SetLogLevel(MarketingLevel.Warning, false);
        Log.AddListener(Count);
        SDKLog.Warning("a warning passes", "Bench");
        SDKLog.Info("an information line is dropped", "Bench");
        SDKLog.Debug(1, "Bench");
        if (_written != 1 || SDKLog.IsEnabled(MarketingLevel.Info))
        {
            throw new InvalidOperationException($"At the threshold Warning the engine log got {_written} of one warning, an information line and a debug line.");
        }

        _written = 0;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Log.RemoveListener(Count);
        SDKLog.SetLogLevel(_previous, false);
        Log.WriteToStandardError = _previousStandardError;
        if (_written != _warningsMeasured)
        {
            throw new InvalidOperationException($"The engine log got {_written} lines, but only {_warningsMeasured} warnings were written: dropped lines got through.");
        }
    }

    /// <summary>An information line under the threshold: dropped.</summary>
    [Benchmark(OperationsPerInvoke = Lines)]
    public void InfoLineBelowThreshold()
    {
        for (var i = 0; i < Lines; i++)
        {
            SDKLog.Info(_messages[i], _tags[i]);
        }
    }

    /// <summary>A debug line with a number under the threshold: dropped without boxing.</summary>
    [Benchmark(OperationsPerInvoke = Lines)]
    public void DebugValueBelowThreshold()
    {
        for (var i = 0; i < Lines; i++)
        {
            SDKLog.Debug(i, _tags[i]);
        }
    }

    /// <summary>A warning line at the threshold: written to the engine log.</summary>
    [Benchmark(OperationsPerInvoke = Lines)]
    public void WarningLineWritten()
    {
        for (var i = 0; i < Lines; i++)
        {
            SDKLog.Warning(_messages[i], _tags[i]);
        }

        _warningsMeasured += Lines;
    }

    private void Count(LogEntry entry) => _written++;
}
