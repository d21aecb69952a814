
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
}
