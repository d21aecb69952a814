
/*
 * Checks how calls to the recorded services are kept, as JSON lines in a file per service and as a
 * short list in memory, and what is left when the disk does not play along. A test opens a rig,
 * which gives a data folder and collects the log lines, then sends events through Firebase or
 * writes straight to a named record, and reads back from the file, from memory or from the log.
 * The data folder and the session are static settings of ServiceRecords, so they are changed only
 * after the rig is open. The install id test needs no rig, as it works on settings stores in
 * memory.
 */
using Tovenrik.Runtime;
using Tovenrik.Services.Firebase;
using Tovenrik.Services.Recording;

namespace Tovenrik.MarketingSDK.Adapters.Tests;

/// <summary>Every call becomes one whole JSON line in the service's file; a file that cannot be written costs one warning.</summary>
public sealed class ServiceRecorderTests
{
    /// <summary>
    /// The second event holds a quote and a line break, which must be escaped: written raw, the
    /// break would split the record and the count of three lines would fail. The third has a hyphen
    /// in its name, so it is refused, yet still leaves a line.
    /// </summary>
    [Fact]
    public void EachCallAppendsOneWholeJsonLineToTheServicesFile()
    {
        using var rig = new ServiceRig();
        FirebaseAnalyticsService.LogEvent("First");
        FirebaseAnalyticsService.LogEvent("Second", new FirebaseParameter("text", "quote \" and\nnewline"), new FirebaseParameter("n", 2L));
        FirebaseAnalyticsService.LogEvent("bad-name");

        var path = Path.Combine(rig.DataFolder, "services", "firebase-analytics.jsonl");
        var text = File.ReadAllText(path);
        // The closing line break lets the next append start on a line of its own.
        Assert.EndsWith("\n", text, StringComparison.Ordinal);
        var records = Records.FromFile(path);
        Assert.Equal(3, records.Count);
        Assert.Equal("quote \" and\nnewline", (string?)records[1]["params"]!["text"]);
        // A refusal is recorded under "error", with the refused operation moved to "call".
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

        // A second service meets the same blocked folder. It adds no warning of its own, because
        // the folder has already been reported.
        ServiceRecords.For("another-service").Write("call");

        // One line for the folder, whichever stand-in found it first, not one per service.
        Assert.Equal(1, rig.LinesWith("firebase-analytics stand-in: cannot write"));
        Assert.Equal(1, rig.LinesWith("stand-in: cannot write"));
        // A failed write does not lose the record: the count and the texts in memory go on as if
        // the disk had taken it.
        Assert.Equal(5, ServiceRecords.For(FirebaseApp.RecordName).Count);
        Assert.Equal(1, ServiceRecords.For("another-service").Count);
        Assert.Contains("\"name\":\"Ev4\"", ServiceRecords.RecentText(FirebaseApp.RecordName, 1), StringComparison.Ordinal);
    }

    [Fact]
    public void AFileTheDiskRefusesToGrowCostsOneWarningAndNeverThrows()
    {
        // Without the rights to mount, this gives null and the test is skipped; a using
        // declaration accepts null. As it is declared before the rig, the disk is disposed after
        // it.
        using var disk = SmallDisk.TryMount();
        Assert.SkipWhen(disk is null, "needs a small disk of its own (root, and leave to mount a tmpfs)");
        using var rig = new ServiceRig();
        // Moves the records from the rig's folder to the small disk. It must come before the first
        // event, which has to land there.
        ServiceRecords.DataFolder = disk!.Path;
        // Written while there is still room, so that the file exists and later writes fail at
        // growing it, not at creating it.
        FirebaseAnalyticsService.LogEvent("Before");
        disk.Fill();
        for (var i = 0; i < 200; i++)
        {
            FirebaseAnalyticsService.LogEvent("Ev" + i, new FirebaseParameter("text", new string('x', 90)));
        }

        Assert.Equal(1, rig.LinesWith("firebase-analytics stand-in: cannot write"));
        // One event before the disk was full and 200 after it, all counted although most could not
        // be stored.
        Assert.Equal(201, ServiceRecords.For(FirebaseApp.RecordName).Count);
        Assert.Equal("Before", (string?)ServiceRecords.ReadFile(FirebaseApp.RecordName).Records[0]["name"]);
    }

    [Fact]
    public void ARecordFileCutMidLineGetsTheNextRecordOnItsOwnLineAndTheReaderSkipsTheBrokenOne()
    {
        using var rig = new ServiceRig();
        var path = Path.Combine(rig.DataFolder, "services", "firebase-analytics.jsonl");
        // Nothing has been recorded yet, so the folder has to be made by hand before the damaged
        // file can be put in it.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);

        // A run that crashed mid-write: one whole record, then half of one (cut inside a two-byte character).
        var whole = "{\"frame\":3,\"op\":\"logEvent\",\"name\":\"Whole\"}\n"u8.ToArray();
        // The last character takes two bytes in UTF-8. Dropping one leaves a line that is neither
        // complete JSON nor valid text, which is why the file is written as bytes.
        var cut = "{\"frame\":4,\"op\":\"logEvent\",\"name\":\"Cut ü"u8.ToArray()[..^1];
        File.WriteAllBytes(path, [.. whole, .. cut]);

        // The recorder has to end the broken line before it adds this one. Appended directly,
        // "Next" would run on from the cut text and be lost with it.
        FirebaseAnalyticsService.LogEvent("Next");
        FirebaseAnalyticsService.LogEvent("AndOn");

        var read = ServiceRecords.ReadFile(FirebaseApp.RecordName);
        Assert.Equal(["Whole", "Next", "AndOn"], read.Records.Select(r => (string?)r["name"]));
        Assert.Equal([2], read.BrokenLines);
        Assert.EndsWith("\n", File.ReadAllText(path), StringComparison.Ordinal);
    }

    [Fact]
    public void TheReaderGoesOnPastDamagedLines()
    {
        var content = RecordFile.Parse("""
            {"op":"a"}
            not json
            {"op":"b"}
            [1,2]

            {"op":"c"
            {"op":"d"}
            """u8);
        Assert.Equal(["a", "b", "d"], content.Records.Select(r => (string?)r["op"]));
        Assert.Equal([2, 4, 6], content.BrokenLines);
    }

    /// <summary>
    /// Three things that can stand at the path of a record file. Opening a pipe for writing can
    /// wait forever for a reader, and writing through a link would change or create a file
    /// elsewhere.
    /// </summary>
    public static TheoryData<string> NotFiles => new() { "a named pipe", "a link to another file", "a link to nothing" };

    [Theory]
    [MemberData(nameof(NotFiles))]
    public async Task ARecordPathThatIsNotARegularFileIsRefusedWithOneWarningAndNothingBlocks(string what)
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "Linux special files");
        using var rig = new ServiceRig();
        var path = Path.Combine(rig.DataFolder, "services", "firebase-analytics.jsonl");
        var other = Path.Combine(rig.DataFolder, "other-file");
        File.WriteAllText(other, "keep\n");
        _ = what switch
        {
            "a named pipe" => SpecialFiles.MakeNamedPipe(path),
            "a link to another file" => SpecialFiles.MakeLink(path, other),
            _ => SpecialFiles.MakeLink(path, Path.Combine(rig.DataFolder, "made-through-the-link")),
        };

        var ct = TestContext.Current.CancellationToken;
        // The events are sent from another thread with a limit of 30 seconds, so a write that
        // blocks on the pipe ends in a timeout instead of hanging the test run.
        await Task.Run(
            () =>
            {
                for (var i = 0; i < 3; i++)
                {
                    FirebaseAnalyticsService.LogEvent("Ev" + i);
                }
            },
            ct).WaitAsync(TimeSpan.FromSeconds(30), ct);

        // Three events, one warning, and it names the path that was refused.
        Assert.Equal(1, rig.LinesWith("firebase-analytics stand-in: cannot write " + path));
        Assert.Equal(3, ServiceRecords.For(FirebaseApp.RecordName).Count);
        // The linked file keeps its content, and below, the missing target has not been created
        // through the link.
        Assert.Equal("keep\n", File.ReadAllText(other));
        Assert.False(File.Exists(Path.Combine(rig.DataFolder, "made-through-the-link")));
    }

    [Fact]
    public void RecordFilesAreRotatedBySizeAndArePrivate()
    {
        using var rig = new ServiceRig();
        var record = ServiceRecords.For("rotating-service");
        var padding = new string('x', 1000);
        // A record is longer than 1000 bytes because of its padding, so this many fill more than
        // KeptFiles + 2 files. Only the current file and KeptFiles older ones may stay, so at
        // least one has to be thrown away.
        var count = (int)(ServiceRecords.MaxFileBytes * (ServiceRecords.KeptFiles + 2) / 1000);
        for (var i = 0; i < count; i++)
        {
            record.Write("call", ("i", i), ("padding", padding));
        }

        var path = record.FilePath!;
        Assert.True(File.Exists(path + "." + ServiceRecords.KeptFiles));
        Assert.False(File.Exists(path + "." + (ServiceRecords.KeptFiles + 1)));
        // Rotation comes before a file passes the limit, and it leaves no empty file behind.
        Assert.All(Directory.GetFiles(Path.GetDirectoryName(path)!), f => Assert.InRange(new FileInfo(f).Length, 1, ServiceRecords.MaxFileBytes));
        var last = ServiceRecords.ReadFile("rotating-service").Records[^1];
        Assert.Equal(count - 1, (int)last["i"]!);
        if (!OperatingSystem.IsWindows())
        {
            // Only the owner may read and write the file or enter the folder. Windows has no such
            // modes, and asking for them there throws.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(path)!));
        }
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
        // Five more events than the memory holds run from Ev0 to Ev68, so the last three are Ev66
        // to Ev68. The literal names depend on a MemoryDepth of 64 and must change with it.
        Assert.Contains("\"Ev66\"", lines[0], StringComparison.Ordinal);
        Assert.Contains("\"Ev68\"", lines[2], StringComparison.Ordinal);
        Assert.Equal(ServiceRecords.MemoryDepth, ServiceRecords.For(FirebaseApp.RecordName).Recent().Count);
    }

    [Fact]
    public void WithoutADataFolderNothingIsWrittenToDisk()
    {
        using var rig = new ServiceRig();
        // Set after the rig has given its folder, so the records are left with memory alone.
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
        // The second argument comes back as "install" and the third as "session". Both are texts
        // of the same shape, so only the checks below would notice them swapped.
        ServiceRecords.StartSession(clock, "0123456789abcdef0123456789abcdef", "fedcba9876543210fedcba9876543210");
        try
        {
            ServiceRecords.For("probe").Write("call", ("a", 1));
            var record = System.Text.Json.Nodes.JsonNode.Parse(ServiceRecords.For("probe").Recent()[^1])!.AsObject();
            // The order of the keys is fixed as well: the recorder's own fields first, then the
            // operation and its values.
            Assert.Equal(["frame", "utc", "session", "install", "op", "a"], record.Select(kv => kv.Key));
            Assert.Equal("2026-03-05T07:41:12.345Z", (string?)record["utc"]);
            Assert.Equal("fedcba9876543210fedcba9876543210", (string?)record["session"]);
            Assert.Equal("0123456789abcdef0123456789abcdef", (string?)record["install"]);
        }
        finally
        {
            // The session is static and would otherwise mark the records of later tests.
            ServiceRecords.EndSession();
        }
    }

    [Fact]
    public void ARefusalRecordQuotesOnlyTheStartOfALongValueAndOtherRecordsCutTextsAtAThousand()
    {
        using var rig = new ServiceRig();
        var huge = new string('v', 5_000_000);
        // The value is far beyond the 36 characters allowed for a user property, so this leaves a
        // refusal. The write after it is an ordinary record, which is cut at a larger length.
        FirebaseAnalyticsService.SetUserProperty("ExperimentID", huge);
        ServiceRecords.For("probe").Write("call", ("text", huge));
        var refusal = Records.Of(FirebaseApp.RecordName).Single();
        Assert.Equal("error", (string?)refusal["op"]);
        Assert.True(((string?)refusal["value"])!.Length < 150, "the refused value is quoted by its start");
        // The full length is told beside the quoted start, so the record still says how large the
        // value was.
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
        // Another scene on the same store gives the same id, so the id lives in the store and not
        // in the scene. A fresh store gets a new one.
        Assert.Equal(first, KitchenFling.Game.Run.MarketingRun.InstallId(new Scene(store)));
        Assert.NotEqual(first, KitchenFling.Game.Run.MarketingRun.InstallId(new Scene(Tovenrik.Runtime.Storage.SettingsStore.InMemory())));
    }
}
