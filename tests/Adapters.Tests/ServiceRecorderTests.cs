
using Tovenrik.Runtime;
using Tovenrik.Services.Firebase;
using Tovenrik.Services.Recording;

namespace Tovenrik.MarketingSDK.Adapters.Tests;

/// <summary>Every call becomes one whole JSON line in the service's file; a file that cannot be written costs one warning.</summary>
public sealed class ServiceRecorderTests
{
    [Fact]
    public void EachCallAppendsOneWholeJsonLineToTheServicesFile()
    {
        using var rig = new ServiceRig();
        FirebaseAnalyticsService.LogEvent("First");
        FirebaseAnalyticsService.LogEvent("Second", new FirebaseParameter("text", "quote \" and\nnewline"), new FirebaseParameter("n", 2L));
        FirebaseAnalyticsService.LogEvent("bad-name");

        var path = Path.Combine(rig.DataFolder, "services", "firebase-analytics.jsonl");
        var text = File.ReadAllText(path);
        Assert.EndsWith("\n", text, StringComparison.Ordinal);
        var records = Records.FromFile(path);
        Assert.Equal(3, records.Count);
        Assert.Equal("quote \" and\nnewline", (string?)records[1]["params"]!["text"]);
        Assert.Equal("error", (string?)records[2]["op"]);
        Assert.Equal("logEvent", (string?)records[2]["call"]);
    }

    [Fact]
    public void AFolderThatCannotBeWrittenCostsOneWarningForAllStandInsAndTheRecordsStayInMemory()
    {
        using var rig = new ServiceRig();

        // A file where the "services" folder should be: nothing below it can be created.
        File.WriteAllText(Path.Combine(rig.DataFolder, "services"), "in the way");
        for (var i = 0; i < 5; i++)
        {
            FirebaseAnalyticsService.LogEvent("Ev" + i);
        }

        ServiceRecords.For("another-service").Write("call");

        // One line for the folder, whichever stand-in found it first, not one per service.
        Assert.Equal(1, rig.LinesWith("firebase-analytics stand-in: cannot write"));
        Assert.Equal(1, rig.LinesWith("stand-in: cannot write"));
        Assert.Equal(5, ServiceRecords.For(FirebaseApp.RecordName).Count);
        Assert.Equal(1, ServiceRecords.For("another-service").Count);
        Assert.Contains("\"name\":\"Ev4\"", ServiceRecords.RecentText(FirebaseApp.RecordName, 1), StringComparison.Ordinal);
    }

    [Fact]
    public void AFileTheDiskRefusesToGrowCostsOneWarningAndNeverThrows()
    {
        Assert.SkipWhen(!File.Exists("/dev/full"), "needs /dev/full, a file every write to fails as on a full disk");
        using var rig = new ServiceRig();

        // The file opens, but its bytes cannot be written: the write fails when the stream flushes and again when it
        // closes, as on a disk that filled up after the file was made.
        Directory.CreateDirectory(Path.Combine(rig.DataFolder, "services"));
        File.CreateSymbolicLink(Path.Combine(rig.DataFolder, "services", "firebase-analytics.jsonl"), "/dev/full");
        for (var i = 0; i < 3; i++)
        {
            FirebaseAnalyticsService.LogEvent("Ev" + i);
        }

        Assert.Equal(1, rig.LinesWith("firebase-analytics stand-in: cannot write"));
        Assert.Equal(3, ServiceRecords.For(FirebaseApp.RecordName).Count);
    }

    [Fact]
    public void TheReadApiGivesTheLastRecordsAsTextOldestFirst()
    {
        using var rig = new ServiceRig();
        for (var i = 0; i < ServiceRecords.MemoryDepth + 5; i++)
        {
            FirebaseAnalyticsService.LogEvent("Ev" + i);
        }

        var lines = ServiceRecords.RecentText(FirebaseApp.RecordName, 3).Split('\n');
        Assert.Equal(3, lines.Length);
        Assert.Contains("\"Ev66\"", lines[0], StringComparison.Ordinal);
        Assert.Contains("\"Ev68\"", lines[2], StringComparison.Ordinal);
        Assert.Equal(ServiceRecords.MemoryDepth, ServiceRecords.For(FirebaseApp.RecordName).Recent().Count);
    }

    [Fact]
    public void WithoutADataFolderNothingIsWrittenToDisk()
    {
        using var rig = new ServiceRig();
        ServiceRecords.DataFolder = null;
        FirebaseAnalyticsService.LogEvent("Ev");
        Assert.False(Directory.Exists(Path.Combine(rig.DataFolder, "services")));
        Assert.Single(Records.Of(FirebaseApp.RecordName));
    }

    [Fact]
    public void EveryRecordCarriesTheUtcTimeTheSessionAndTheInstallBesideTheFrame()
    {
        using var rig = new ServiceRig();
        var clock = new ManualClock(new DateTime(2026, 3, 5, 7, 41, 12, 345, DateTimeKind.Utc));
        ServiceRecords.StartSession(clock, "0123456789abcdef0123456789abcdef", "fedcba9876543210fedcba9876543210");
        try
        {
            ServiceRecords.For("probe").Write("call", ("a", 1));
            var record = System.Text.Json.Nodes.JsonNode.Parse(ServiceRecords.For("probe").Recent()[^1])!.AsObject();
            Assert.Equal(["frame", "utc", "session", "install", "op", "a"], record.Select(kv => kv.Key));
            Assert.Equal("2026-03-05T07:41:12.345Z", (string?)record["utc"]);
            Assert.Equal("fedcba9876543210fedcba9876543210", (string?)record["session"]);
            Assert.Equal("0123456789abcdef0123456789abcdef", (string?)record["install"]);
        }
        finally
        {
            ServiceRecords.EndSession();
        }
    }

    [Fact]
    public void ARefusalRecordQuotesOnlyTheStartOfALongValueAndOtherRecordsCutTextsAtAThousand()
    {
        using var rig = new ServiceRig();
        var huge = new string('v', 5_000_000);
        FirebaseAnalyticsService.SetUserProperty("ExperimentID", huge);
        ServiceRecords.For("probe").Write("call", ("text", huge));
        var refusal = Records.Of(FirebaseApp.RecordName).Single();
        Assert.Equal("error", (string?)refusal["op"]);
        Assert.True(((string?)refusal["value"])!.Length < 150, "the refused value is quoted by its start");
        Assert.Contains("5,000,000 characters", (string?)refusal["value"], StringComparison.Ordinal);
        Assert.True(ServiceRecords.For("probe").Recent()[^1].Length < 1200);
        Assert.True(new FileInfo(Path.Combine(rig.DataFolder, "services", FirebaseApp.RecordName + ".jsonl")).Length < 1000);
    }

    [Fact]
    public void TheInstallIdIsMadeOnceForADataFolderAndKeptInItsStore()
    {
        var store = Tovenrik.Runtime.Storage.SettingsStore.InMemory();
        var first = KitchenFling.Game.Run.MarketingRun.InstallId(new Scene(store));
        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, KitchenFling.Game.Run.MarketingRun.InstallId(new Scene(store)));
        Assert.NotEqual(first, KitchenFling.Game.Run.MarketingRun.InstallId(new Scene(Tovenrik.Runtime.Storage.SettingsStore.InMemory())));
    }
}
