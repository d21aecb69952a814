/*
 * Drives the shared start-up controller, the analytics and remote configuration adapters and the
 * remote configuration service by hand, with no real network. Each test makes a ServiceRig, sets
 * the server's answer through ServerTextOverride or a file in the rig's data folder, starts an
 * adapter or a fetch, then steps frames until the outcome shows in flags, log lines or JSON
 * records. A fetch moves through separate stages: the answer arrives, the fetched flag turns true,
 * and only later are values activated and written to static fields. Those fields and the services'
 * static state are shared by the whole process, so the class sits in the remote values collection
 * and tests call Reset before checking a field.
 */
using Tovenrik.MarketingSDK.Firebase;
using Tovenrik.Services.Firebase;

namespace Tovenrik.MarketingSDK.Adapters.Tests;

/// <summary>Remote values of this test assembly, at their compiled-in defaults unless a test writes them.</summary>
[RemoteConfigDefinitionClass]
public static class AdapterTestRemoteValues
{
    /// <summary>
    /// The field name is also the key the server sends, so renaming a field means changing the JSON
    /// texts in the tests below. The value 5 tells an untouched field from the 7 or 9 that a
    /// successful fetch writes.
    /// </summary>
    public static int Count = 5;
    public static float Speed = 1.5f;
    public static bool Flag;
    public static string Title = "plain";
    public static int[] Steps = [1, 2];

    /// <summary>
    /// Static fields outlive a test, so a value written by an earlier fetch would pass for a
    /// default in the next one. The numbers must match the field initializers, and Steps gets a new
    /// array so that no changed element survives.
    /// </summary>
    public static void Reset()
    {
        Count = 5;
        Speed = 1.5f;
        Flag = false;
        Title = "plain";
        Steps = [1, 2];
    }
}

/// <summary>The shared start-up controller and the two adapters of the analytics and remote-configuration service.</summary>
[Collection(RemoteValuesCollection.Name)]
public sealed class FirebaseTests
{
    [Fact]
    public void TheDependencyCheckRunsOnceForBothAdaptersAndTheCallbacksRunInCallOrder()
    {
        // The rig comes first in each test because it supplies the handler, the settings, the log
        // lines and the data folder that the later steps use.
        using var rig = new ServiceRig();
        var order = new List<string>();
        FirebaseSDKController.Initialize(rig.Handler, true, () => order.Add("first"));
        FirebaseSDKController.Initialize(rig.Handler, false, () => order.Add("second"));
        // Initialize returns before the check has finished, so no callback may run until the rig
        // steps.
        Assert.Empty(order);
        Assert.Equal(FirebaseSDKController.InitializeStatus.InitializeWorking, FirebaseSDKController.Status);

        rig.StepUntil("the service ready", () => FirebaseSDKController.IsInitialized);

        Assert.Equal(["first", "second"], order);
        Assert.Equal(1, FirebaseApp.DependencyChecks);
        // The first call passed true and the second false. The switch is still on, so the second
        // caller's value did not replace the first's.
        Assert.True(FirebaseAnalyticsService.CollectionEnabled);
        Assert.Equal(1, rig.LinesWith("Firebase Initialize Finished | InitializeFinished"));
        // Once the controller is ready there is nothing to wait for: the callback runs inside
        // Initialize, which is why the next line finds "late" without a step in between.
        FirebaseSDKController.Initialize(rig.Handler, false, () => order.Add("late"));
        Assert.Equal("late", order[^1]);
        Assert.Equal(1, FirebaseApp.DependencyChecks);
    }

    [Fact]
    public void BothAdaptersBecomeReadyFromOneCheckAndCollectionFollowsTheFirstCaller()
    {
        using var rig = new ServiceRig();
        AdapterTestRemoteValues.Reset();
        FirebaseRemoteConfigService.ServerTextOverride = """{ "latencySeconds": 0, "values": {} }""";
        var analytics = new FirebaseAnalyticsPlatform(rig.Handler, rig.Settings);
        var remote = new FirebaseRemoteConfigPlatform(rig.Handler, rig.Settings);

        // The two adapters pass opposite values on purpose. Analytics goes first with false, so
        // collection must stay off even though remote configuration then passes true.
        analytics.Initialize(false);
        remote.Initialize(true);
        rig.StepUntil("both ready", () => analytics.IsInitialized && remote.IsInitialized);

        Assert.Equal(1, FirebaseApp.DependencyChecks);
        Assert.False(FirebaseAnalyticsService.CollectionEnabled);
        Assert.Equal(1, rig.LinesWith("Firebase, analytics initialized. | FirebaseSDKPostInitialize"));
        Assert.Equal(1, rig.LinesWith("Firebase, remote config initialized. | FirebaseSDKPostInitialize"));

        // The cohort property waits for collection: it goes out once sharing is allowed, after the switch.
        Assert.False(FirebaseAnalyticsService.UserProperties.ContainsKey(FirebaseAnalyticsPlatform.ABTestCohortUserPropertyKey));
        analytics.DataSharableChanged(true);
        Assert.True(FirebaseAnalyticsService.CollectionEnabled);
        Assert.Equal("B", FirebaseAnalyticsService.UserProperties[FirebaseAnalyticsPlatform.ABTestCohortUserPropertyKey]);
        // The list keeps record order, so comparing positions shows which operation came first.
        // Had setUserProperty never been recorded, IndexOf would give -1 and the comparison below
        // would fail rather than pass unnoticed.
        var ops = Records.Of(FirebaseApp.RecordName).Select(r => (string?)r["op"]).ToList();
        Assert.True(ops.LastIndexOf("setCollectionEnabled") < ops.IndexOf("setUserProperty"), string.Join(",", ops));
        // Single also proves that the property was sent once, and "collected" that the service had
        // collection switched on at that moment.
        Assert.True((bool)Records.Of(FirebaseApp.RecordName).Single(r => (string?)r["op"] == "setUserProperty")["collected"]!);
    }

    [Fact]
    public void AFailedDependencyCheckLeavesEveryoneWaitingAndSaysWhy()
    {
        using var rig = new ServiceRig();
        // The status has to be set before Initialize, because that call starts the check which
        // reads it.
        FirebaseApp.NextDependencyStatus = DependencyStatus.UnavailableMissing;
        var analytics = new FirebaseAnalyticsPlatform(rig.Handler, rig.Settings);
        analytics.Initialize(true);
        rig.Step(30);
        // The adapter is not initialized, so this false must not reach the service:
        // CollectionEnabled is still true below.
        analytics.DataSharableChanged(false);

        Assert.False(analytics.IsInitialized);
        Assert.Equal(FirebaseSDKController.InitializeStatus.InitializeWorking, FirebaseSDKController.Status);
        Assert.Equal(1, rig.LinesWith("[Tovenrik-ERROR] [Fr:"));
        Assert.Equal(1, rig.LinesWith("Could not resolve all Firebase dependencies: UnavailableMissing | Initialize"));
        Assert.True(FirebaseAnalyticsService.CollectionEnabled);
        var late = false;
        // A failed check leaves the status at InitializeWorking. A later caller is therefore
        // queued like the earlier one: its callback does not run and no second check starts.
        FirebaseSDKController.Initialize(rig.Handler, true, () => late = true);
        rig.Step(30);
        Assert.False(late);
        Assert.Equal(1, FirebaseApp.DependencyChecks);
    }

    /// <summary>Server file; then whether a fetch finished, Count afterwards, and a line the log must hold.</summary>
    public static TheoryData<string, bool, int, string> FetchPaths => new()
    {
        { """{ "latencySeconds": 1, "mode": "ok", "values": { "Count": 7 } }""", true, 7, "Firebase, fetch completed successfully. | FetchComplete" },
        { """{ "latencySeconds": 1, "mode": "error", "values": { "Count": 7 } }""", true, 5, "Firebase, fetch failed for unknown reason! | FetchComplete" },
        { """{ "latencySeconds": 1, "mode": "throttled", "throttleSeconds": 60, "values": { "Count": 7 } }""", true, 5, "Firebase, fetch throttled until 2026-03-05 07:42:" },
        { """{ "latencySeconds": 1, "mode": "ok", "values": { "Count": 7 """, true, 5, "is refused (not JSON:" },
        { """{ "latencySeconds": 1, "mode": "sometimes" }""", true, 5, "\"mode\" is 'sometimes'" },
        { """{ "latencySeconds": 1, "mode": "ok", "values": { "Count": "seven" } }""", true, 5, "Remote value for key 'Count' : 'seven' does not parse as int; the field keeps its value." },
        { """{ "latencySeconds": 1, "mode": "ok", "values": { "Count": 4294967296 } }""", true, 5, "Remote value for key 'Count' : '4294967296' does not parse as int" },
    };

    /// <summary>
    /// IsRemoteFetched means that the fetch ended, not that it succeeded, so each row expects true,
    /// even those for errors, throttling and broken JSON. Count tells the outcomes apart: 7 when
    /// the value was accepted, otherwise the default 5. The value 4294967296 is 2 to the power 32,
    /// too large for an int, so it is refused in the same way as "seven" and does not wrap round to
    /// 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(FetchPaths))]
    public void EachFetchOutcomeEndsTheWaitAndWritesOnlyGoodValues(string server, bool fetched, int count, string line)
    {
        using var rig = new ServiceRig();
        AdapterTestRemoteValues.Reset();
        // Written before Initialize, since the adapter's fetch reads this file once start-up is
        // done.
        File.WriteAllText(Path.Combine(rig.DataFolder, FirebaseRemoteConfigService.ServerFileName), server);
        var remote = new FirebaseRemoteConfigPlatform(rig.Handler, rig.Settings);
        remote.Initialize(true);
        rig.StepUntil("ready", () => remote.IsInitialized);
        rig.StepUntil("the fetch finished", () => remote.IsRemoteFetched, 5);
        // The flag turns true before the values are written, so a few more frames are needed
        // before Count can be judged.
        rig.Step(5);

        Assert.Equal(fetched, remote.IsRemoteFetched);
        Assert.Equal(count, AdapterTestRemoteValues.Count);
        Assert.Equal(1.5f, AdapterTestRemoteValues.Speed);
        Assert.True(rig.LinesWith(line) == 1, "no line with: " + line + "\n" + string.Join('\n', rig.Lines));

        // Only what the server sent counts as fetched; the rest shows as its default.
        Assert.Equal(count == 7, remote.FetchedKeys.Contains(nameof(AdapterTestRemoteValues.Count)));
        Assert.DoesNotContain(nameof(AdapterTestRemoteValues.Speed), remote.FetchedKeys);
    }

    [Fact]
    public void ValuesAreActivatedAndWrittenOnlyAfterTheFetchedFlagTurnedTrue()
    {
        using var rig = new ServiceRig();
        AdapterTestRemoteValues.Reset();
        FirebaseRemoteConfigService.ServerTextOverride = """
            { "latencySeconds": 1, "values": { "Count": 9, "Speed": "2.5", "Flag": true, "Title": "remote", "Steps": [3, 4, 5] } }
            """;
        var remote = new FirebaseRemoteConfigPlatform(rig.Handler, rig.Settings);
        // Starts at -1 so that a handler that never ran cannot be mistaken for one that saw the
        // default 5.
        var fetchedCount = -1;
        remote.OnRemoteFetched += () => fetchedCount = AdapterTestRemoteValues.Count;
        remote.Initialize(true);
        rig.StepUntil("the fetch finished", () => remote.IsRemoteFetched);

        // The event fired while Count still held its default. Code that handles OnRemoteFetched
        // therefore cannot yet read the new values from the fields.
        Assert.Equal(5, fetchedCount);
        rig.StepUntil("the values written", () => AdapterTestRemoteValues.Count == 9, 1);
        // The server sent "2.5" as a JSON string, so text is converted to the field's type just as
        // a bare number is.
        Assert.Equal(2.5f, AdapterTestRemoteValues.Speed);
        Assert.True(AdapterTestRemoteValues.Flag);
        Assert.Equal("remote", AdapterTestRemoteValues.Title);
        Assert.Equal([3, 4, 5], AdapterTestRemoteValues.Steps);
        // The expected text stops before the last digit of the seconds, so the test does not
        // depend on the exact frame in which the fetch ended.
        Assert.Equal(1, rig.LinesWith("Firebase, remote data loaded and ready (last fetch time 2026-03-05 07:41:0"));
    }

    [Fact]
    public void AServerThatNeverAnswersLeavesTheDefaultsAndTheFlagDown()
    {
        using var rig = new ServiceRig();
        AdapterTestRemoteValues.Reset();
        FirebaseRemoteConfigService.ServerTextOverride = """{ "latencySeconds": 0, "mode": "never", "values": { "Count": 7 } }""";
        var remote = new FirebaseRemoteConfigPlatform(rig.Handler, rig.Settings);
        remote.Initialize(true);
        // Thirty seconds is well under the sixty after which a fetch fails, so the status is still
        // Pending and not Failure.
        rig.StepSeconds(30);

        Assert.True(remote.IsInitialized);
        Assert.False(remote.IsRemoteFetched);
        Assert.Equal(5, AdapterTestRemoteValues.Count);
        Assert.Equal(LastFetchStatus.Pending, FirebaseRemoteConfigService.DefaultInstance.Info.LastFetchStatus);
    }

    /// <summary>
    /// With false, loading completes while the one-second answer is still on its way: the answer is
    /// dropped with a log line and the flag stays down. With true, the flag is already up but the
    /// values are not yet activated: they are held back without that line. Count stays 5 both
    /// times.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LoadingCompletedBeforeTheAnswerOrBeforeActivationKeepsTheFieldsAsTheyWere(bool afterTheAnswer)
    {
        using var rig = new ServiceRig();
        AdapterTestRemoteValues.Reset();
        FirebaseRemoteConfigService.ServerTextOverride = """{ "latencySeconds": 1, "values": { "Count": 7 } }""";
        var remote = new FirebaseRemoteConfigPlatform(rig.Handler, rig.Settings);
        remote.Initialize(true);
        rig.StepUntil("ready", () => remote.IsInitialized);
        if (afterTheAnswer)
        {
            rig.StepUntil("the fetch finished", () => remote.IsRemoteFetched);
        }

        remote.SetLoadingCompleted();
        // Three seconds is longer than the one-second latency, so the answer has had time to
        // arrive and be refused.
        rig.StepSeconds(3);

        Assert.Equal(5, AdapterTestRemoteValues.Count);
        Assert.Equal(afterTheAnswer, remote.IsRemoteFetched);
        Assert.Equal(afterTheAnswer ? 0 : 1, rig.LinesWith("Canceling fetch result due to already completed loading screen. | FetchComplete"));
    }

    [Fact]
    public void TheServerFileIsReadAfreshOnEveryFetch()
    {
        using var rig = new ServiceRig();
        var file = Path.Combine(rig.DataFolder, FirebaseRemoteConfigService.ServerFileName);
        var config = FirebaseRemoteConfigService.DefaultInstance;
        File.WriteAllText(file, """{ "latencySeconds": 0, "values": { "Key": "one" } }""");
        var first = config.FetchAsync(rig.Handler, TimeSpan.Zero);
        // No frame has passed since the first fetch began, yet that fetch still succeeds with
        // "one". The text is thus read during the FetchAsync call, not when the answer is due.
        File.WriteAllText(file, "[ broken");
        var second = config.FetchAsync(rig.Handler, TimeSpan.Zero);
        rig.Step(2);
        // The newer fetch failed, but the values of the earlier good one remain available to
        // activate.
        config.ActivateAsync(rig.Handler);
        File.WriteAllText(file, """{ "latencySeconds": 0, "values": { "Key": "two" } }""");
        rig.Step(2);
        // The file already says "two", but no fetch has been made since, so the active value must
        // not change.
        Assert.Equal("one", config.GetValue("Key").StringValue);
        var third = config.FetchAsync(rig.Handler, TimeSpan.Zero);
        rig.Step(1);
        config.ActivateAsync(rig.Handler);
        rig.Step(2);

        Assert.Equal(Tovenrik.Services.Recording.ServiceTaskOutcome.Completed, first.Outcome);
        Assert.True(second.IsFaulted);
        Assert.True(third.Outcome == Tovenrik.Services.Recording.ServiceTaskOutcome.Completed);
        Assert.Equal("two", config.GetValue("Key").StringValue);
        Assert.Equal(ValueSource.Remote, config.GetValue("Key").Source);
        Assert.False(config.GetValue("Absent").HasValue);
    }

    /// <summary>
    /// Rows one and two end in a timeout: the first server never answers, and the second answers at
    /// 90 seconds, after the fetch has already failed. The third answers at exactly 60 seconds,
    /// which still counts as in time.
    /// </summary>
    [Theory]
    [InlineData(59.0, "never", false)]
    [InlineData(90.0, "ok", false)]
    [InlineData(60.0, "ok", true)]
    public void AFetchThatGetsNoAnswerWithinSixtySecondsFailsAndALaterAnswerIsIgnored(double latency, string mode, bool answered)
    {
        using var rig = new ServiceRig();
        AdapterTestRemoteValues.Reset();
        // The invariant culture keeps a fractional latency valid JSON on machines whose culture
        // writes a decimal comma. With two dollar signs, single braces are plain text and only
        // double braces insert a value.
        FirebaseRemoteConfigService.ServerTextOverride = string.Create(
            System.Globalization.CultureInfo.InvariantCulture,
            $$"""{ "latencySeconds": {{latency}}, "mode": "{{mode}}", "values": { "Count": 7 } }""");
        var remote = new FirebaseRemoteConfigPlatform(rig.Handler, rig.Settings);
        remote.Initialize(true);
        rig.StepUntil("ready", () => remote.IsInitialized);
        // The fetch begins when the adapter becomes ready, so the sixty seconds are counted from
        // here and not from the start of the scene.
        var started = rig.Scene.Time.UnscaledTotalTime;

        rig.StepUntil("just before the timeout", () => rig.Scene.Time.UnscaledTotalTime - started >= 59.5, 70);
        Assert.False(remote.IsRemoteFetched);
        Assert.Equal(LastFetchStatus.Pending, FirebaseRemoteConfigService.DefaultInstance.Info.LastFetchStatus);

        rig.StepUntil("the fetch ended", () => remote.IsRemoteFetched, 2);
        // Runs on to about 100 seconds after the fetch began, past the 90-second answer of the
        // second row, so a late answer would show up in the checks below.
        rig.StepSeconds(40);
        var info = FirebaseRemoteConfigService.DefaultInstance.Info;
        Assert.Equal(answered ? LastFetchStatus.Success : LastFetchStatus.Failure, info.LastFetchStatus);
        Assert.Equal(answered ? 7 : 5, AdapterTestRemoteValues.Count);
        Assert.Equal(answered ? 0 : 1, rig.LinesWith("Firebase, fetch encountered an error. | FetchComplete"));
        Assert.Equal(answered ? 0 : 1, Records.Of(FirebaseRemoteConfigService.RecordName).Count(r => (string?)r["error"] == "fetch timed out"));
        // Matters for the timeout rows only: when the answer came in time the condition is false
        // for each record and the check passes by itself.
        Assert.DoesNotContain(Records.Of(FirebaseRemoteConfigService.RecordName), r => (string?)r["status"] == "success" && !answered);
    }

    [Fact]
    public void AFetchWithACacheExpiryAnswersFromTheCacheWhileItIsFresh()
    {
        using var rig = new ServiceRig();
        var config = FirebaseRemoteConfigService.DefaultInstance;
        FirebaseRemoteConfigService.ServerTextOverride = """{ "latencySeconds": 0, "values": { "Key": "one" } }""";
        var first = config.FetchAsync(rig.Handler, TimeSpan.FromHours(12));
        rig.Step(2);
        Assert.Equal(Tovenrik.Services.Recording.ServiceTaskOutcome.Completed, first.Outcome);

        // The server changes; a fetch within the expiry does not ask it, one with zero does.
        FirebaseRemoteConfigService.ServerTextOverride = """{ "latencySeconds": 0, "values": { "Key": "two" } }""";
        // The cached answer is now about 60 seconds old: fresh under the 12-hour expiry of the
        // next fetch, stale under the 30-second expiry of the one after it.
        rig.StepSeconds(60);
        var cached = config.FetchAsync(rig.Handler, TimeSpan.FromHours(12));
        rig.Step(2);
        config.ActivateAsync(rig.Handler);
        rig.Step(2);
        Assert.Equal("one", config.GetValue("Key").StringValue);
        // Last picks the newest fetch record. One answered from the cache carries fromCache as
        // true, while for one answered by the server the lookup gives null, as checked further
        // down.
        Assert.True((bool)Records.Of(FirebaseRemoteConfigService.RecordName).Last(r => (string?)r["op"] == "fetch")["fromCache"]!);

        var fresh = config.FetchAsync(rig.Handler, TimeSpan.FromSeconds(30));
        rig.Step(2);
        config.ActivateAsync(rig.Handler);
        rig.Step(2);
        Assert.Equal("two", config.GetValue("Key").StringValue);
        Assert.Null(Records.Of(FirebaseRemoteConfigService.RecordName).Last(r => (string?)r["op"] == "fetch")["fromCache"]);
        Assert.True(cached.Outcome == Tovenrik.Services.Recording.ServiceTaskOutcome.Completed && fresh.Outcome == Tovenrik.Services.Recording.ServiceTaskOutcome.Completed);
    }

    /// <summary>
    /// Most rows come in pairs, one exactly at a limit and one just over it; a null fault means the
    /// file is accepted. Only the values count towards the total size: two of 500,001 characters
    /// make 1,002 thousand less a thousand, that is 1,000,002, with the two 8-character keys left
    /// out.
    /// </summary>
    public static TheoryData<string, string?> ServerFiles => new()
    {
        { Values(1, 256, 10), null },
        { Values(1, 257, 10), "is 257 characters, over 256" },
        { Values(3000, 8, 1), null },
        { Values(3001, 8, 1), "3,001 values, over the 3,000 parameters" },
        { Values(2, 8, 500_000), null },
        { Values(2, 8, 500_001), "the values hold 1,000,002 characters, over the 1,000,000" },
        { """{ "values": { "9lives": 1 } }""", "key '9lives' does not start with a letter or '_'" },
        { """{ "values": { "_lives": 1 } }""", null },
        { """{ "values": { "has-dash": 1 } }""", "holds '-', not a letter, digit or '_'" },
    };

    [Theory]
    [MemberData(nameof(ServerFiles))]
    public void AServerFileNoTemplateCouldHoldFailsTheFetchWithAMessage(string server, string? fault)
    {
        using var rig = new ServiceRig();
        FirebaseRemoteConfigService.ServerTextOverride = server;
        var fetch = FirebaseRemoteConfigService.DefaultInstance.FetchAsync(rig.Handler, TimeSpan.Zero);
        rig.Step(2);
        Assert.Equal(fault is not null, fetch.IsFaulted);
        if (fault is not null)
        {
            Assert.Equal(1, rig.LinesWith(fault));
            Assert.Equal(1, rig.LinesWith("the fetch fails"));
            // Some of these files hold over a million characters, so a message that quoted the
            // whole text would flood the log. Min keeps the slice in range for lines shorter than
            // 200.
            Assert.All(rig.Lines, l => Assert.True(l.Length < 1000, "a line quotes only the start: " + l[..Math.Min(l.Length, 200)]));
        }
    }

    [Fact]
    public void AHugeServerFileIsRefusedUnreadWithAShortMessage()
    {
        using var rig = new ServiceRig();
        var file = Path.Combine(rig.DataFolder, FirebaseRemoteConfigService.ServerFileName);
        // SetLength gives the file its size without the test building the content. The inner block
        // closes the stream before the fetch opens the file.
        using (var stream = File.Create(file))
        {
            stream.SetLength(RemoteServer.MaxFileBytes + 1);
        }

        // Only the FetchAsync call is measured, since the file is examined there. Reading it would
        // allocate more than 8 million bytes, so the one-million bound separates the two cases
        // clearly.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var fetch = FirebaseRemoteConfigService.DefaultInstance.FetchAsync(rig.Handler, TimeSpan.Zero);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        rig.Step(2);
        Assert.True(fetch.IsFaulted);
        Assert.True(allocated < 1_000_000, $"the file was read: {allocated:N0} bytes allocated");
        Assert.Equal(1, rig.LinesWith("8,388,609 bytes, over the 8,388,608 bytes a template within the service's limits can take"));
    }

    /// <summary>
    /// Builds a server file of a chosen shape. Values(2, 8, 1) gives keys k0xxxxxx and k1xxxxxx,
    /// each with the value "v". The index stands before the padding, which keeps the keys distinct,
    /// and PadRight never shortens, so keyLength must be at least the length of "k" plus the
    /// largest index.
    /// </summary>
    private static string Values(int count, int keyLength, int valueLength)
    {
        var text = new System.Text.StringBuilder("{ \"values\": {");
        for (var i = 0; i < count; i++)
        {
            var key = ("k" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)).PadRight(keyLength, 'x');
            text.Append(i == 0 ? " " : ", ").Append('"').Append(key).Append("\": \"").Append('v', valueLength).Append('"');
        }

        return text.Append(" } }").ToString();
    }
}
