using BenchmarkDotNet.Attributes;
using Tovenrik.Runtime;
using Tovenrik.Services.Firebase;
using Tovenrik.Services.Recording;

namespace KitchenFling.Bench;

/// <summary>
/// One level event at the analytics stand-in: validated, rendered as a record with its frame, UTC time, session and
/// install, and kept in memory (no data folder) or appended to its file.
/// </summary>
[MemoryDiagnoser]
public class ServiceRecordBenchmarks
{
    private readonly FirebaseParameter[] _parameters =
    [
        new("LevelProgressIndex", 3L),
        new("LevelID", "03-smoothie.1a2b3c4d"),
        new("LevelStatus", "Success"),
        new("LevelTime", 12.5),
    ];

    private string _folder = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The stand-ins keep their state with the host the code runs under: the benchmark's own.
        new HostContext(TextWriter.Null, TextWriter.Null).MakeCurrent();
        StandIns.ResetAll();
        _folder = Directory.CreateTempSubdirectory("bench-records-").FullName;
        ServiceRecords.StartSession(new ManualClock(new DateTime(2026, 3, 5, 7, 41, 0, DateTimeKind.Utc)), "0123456789abcdef0123456789abcdef", "fedcba9876543210fedcba9876543210");
        ServiceRecords.DataFolder = null;
        FirebaseAnalyticsService.LogEvent("LevelEvent", _parameters);
        var record = ServiceRecords.For(FirebaseApp.RecordName).Recent()[^1];
        if (!record.Contains("\"utc\":\"2026-03-05T07:41:00.000Z\"", StringComparison.Ordinal) || !record.Contains("\"op\":\"logEvent\"", StringComparison.Ordinal)
            || ServiceRecords.For(FirebaseApp.RecordName).Violations != 0)
        {
            throw new InvalidOperationException("the stand-in did not record the level event with its stamps: " + record);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ServiceRecords.DataFolder = null;
        ServiceRecords.EndSession();
        StandIns.ResetAll();
        Directory.Delete(_folder, true);
    }

    /// <summary>Recorded in memory only.</summary>
    [Benchmark]
    public void LevelEventRecordedInMemory()
    {
        ServiceRecords.DataFolder = null;
        FirebaseAnalyticsService.LogEvent("LevelEvent", _parameters);
    }

    /// <summary>Recorded and appended to the service's file as one line.</summary>
    [Benchmark]
    public void LevelEventAppendedToItsFile()
    {
        ServiceRecords.DataFolder = _folder;
        FirebaseAnalyticsService.LogEvent("LevelEvent", _parameters);
    }
}
