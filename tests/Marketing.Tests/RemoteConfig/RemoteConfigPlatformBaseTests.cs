/*
 * Covers the conversion between static fields and remote text in RemoteConfigPlatformBase.
 * Definition classes are found by attribute, their fields become a dictionary of defaults, and
 * fetched text is parsed back into the same fields. The first tests call the static helpers
 * directly; the later ones run the whole path through ScriptedRemoteConfigPlatform, where
 * Initialize collects the fields and Deliver then writes to them. The target fields are static, so
 * the constructor resets them before each test.
 */
using System.Globalization;
using System.Reflection;
using Tovenrik.Runtime.Diagnostics;

namespace Tovenrik.MarketingSDK.Tests.RemoteConfig;

/// <summary>
/// Shares a collection with the manager tests because both change TestRemoteValues and must not
/// overlap.
/// </summary>
[Collection(RemoteValuesCollection.Name)]
public class RemoteConfigPlatformBaseTests
{
    public RemoteConfigPlatformBaseTests() => TestRemoteValues.Reset();

    /// <summary>
    /// Booleans become 1 or 0, 3f is written as "3", and texts are trimmed, so " a " is sent as
    /// "a". A null array and an empty one both become empty text and cannot be told apart
    /// afterwards.
    /// </summary>
    [Theory]
    [InlineData(nameof(TestRemoteValues.Flags), "1_0_1")]
    [InlineData(nameof(TestRemoteValues.Steps), "1_-2")]
    [InlineData(nameof(TestRemoteValues.Weights), "0.2_3")]
    [InlineData(nameof(TestRemoteValues.Names), "a_b")]
    [InlineData(nameof(TestRemoteValues.Missing), "")]
    [InlineData(nameof(TestRemoteValues.Empty), "")]
    public void ArrayDefaultsAreJoinedWithUnderscoresInTheInvariantCulture(string field, string expected)
    {
        var previous = CultureInfo.CurrentCulture;
        // German writes 0.2 as "0,2", so formatting that followed the current culture would fail
        // in the Weights row.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            Assert.Equal(expected, RemoteConfigPlatformBase.GetArrayDefaultData(TestRemoteValues.Field(field)));
        }
        finally
        {
            // Restored even when the assertion fails, so that later code on this thread does not
            // inherit the German culture.
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// Spaces around elements are dropped and an empty element is kept, so "a__ b " gives three
    /// names with an empty one in the middle. In a boolean array anything other than 1 shown here
    /// reads as false, including 2. Null and empty text give an empty array, not null.
    /// </summary>
    public static TheoryData<string, string?, Array> ParseCases => new()
    {
        { nameof(TestRemoteValues.Flags), "1_0_1", new[] { true, false, true } },
        { nameof(TestRemoteValues.Flags), "1_0_2", new[] { true, false, false } },
        { nameof(TestRemoteValues.Steps), " 1 _ -2 ", new[] { 1, -2 } },
        { nameof(TestRemoteValues.Weights), "0.5_ 3_-1e2", new[] { 0.5f, 3f, -100f } },
        { nameof(TestRemoteValues.Names), "a__ b ", new[] { "a", string.Empty, "b" } },
        { nameof(TestRemoteValues.Flags), string.Empty, Array.Empty<bool>() },
        { nameof(TestRemoteValues.Steps), null, Array.Empty<int>() },
        { nameof(TestRemoteValues.Weights), string.Empty, Array.Empty<float>() },
        { nameof(TestRemoteValues.Names), null, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(ParseCases))]
    public void RemoteArrayTextParsesIntoTheFieldsElementType(string field, string? text, Array expected)
    {
        var parsed = RemoteConfigPlatformBase.ParseArrayData(TestRemoteValues.Field(field), text);
        Assert.NotNull(parsed);
        // Checks the array type itself, because reflection refuses to store an array of the wrong
        // element type in the field.
        Assert.Equal(expected.GetType(), parsed!.GetType());
        Assert.Equal(expected.Cast<object>(), parsed.Cast<object>());
    }

    [Fact]
    public void DefaultsRegisterBoolsAsIntegersAndAMissingTextAsEmpty()
    {
        var fields = typeof(TestRemoteValues).GetFields(BindingFlags.Public | BindingFlags.Static);
        var d = RemoteConfigPlatformBase.GetDefaultValuesDictionary(fields);
        // The integer type is checked as well as the value: the boolean must be registered as 1
        // and not as true.
        Assert.Equal(1, Assert.IsType<int>(d["Flag"]));
        Assert.Equal(5, d["Count"]);
        Assert.Equal(1.5f, d["Speed"]);
        // Title is null by default, and the dictionary holds an empty text in its place.
        Assert.Equal(string.Empty, d["Title"]);
        Assert.Equal("1_0_1", d["Flags"]);
        Assert.Equal(string.Empty, d["Missing"]);
        TestRemoteValues.Flag = false;
        // Passing a single field shows that the value is read at the time of the call, so the
        // changed flag now gives 0.
        Assert.Equal(0, RemoteConfigPlatformBase.GetDefaultValuesDictionary([TestRemoteValues.Field("Flag")])["Flag"]);
    }

    [Fact]
    public void ADuplicateKeyKeepsTheFirstDefaultAndLogsAnError()
    {
        using var scope = new LogLevelScope(LogLevel.Error);
        using var log = Log.Capture();
        // Both fields are called Count, with 5 in the first class and 99 in the second. The
        // dictionary keeps 5 because that field comes first in the list.
        var d = RemoteConfigPlatformBase.GetDefaultValuesDictionary([TestRemoteValues.Field("Count"), typeof(TestRemoteDuplicates).GetField("Count")!]);
        Assert.Equal(5, d["Count"]);
        Assert.Contains(log.Messages, l => l.Contains("Remote config has duplicate field named -> Count | GetDefaultValuesDictionary", StringComparison.Ordinal));
    }

    /// <summary>
    /// A class must be both static and marked to be found; the two rejected fixtures each lack one
    /// of these.
    /// </summary>
    [Fact]
    public void DiscoveryFindsPublicStaticMarkedClassesOnly()
    {
        var found = RemoteConfigPlatformBase.GetStaticTypesWithAttribute(typeof(RemoteConfigDefinitionClassAttribute));
        Assert.Contains(typeof(MarketingSDKRemoteConfigs), found);
        Assert.Contains(typeof(TestRemoteValues), found);
        Assert.Contains(typeof(TestRemoteDuplicates), found);
        Assert.DoesNotContain(typeof(NotStaticRemoteValues), found);
        Assert.DoesNotContain(typeof(UnmarkedRemoteValues), found);
        // The order has a consequence: when two classes share a key, the default of the class
        // found first is the one registered.
        Assert.True(found.IndexOf(typeof(TestRemoteValues)) < found.IndexOf(typeof(TestRemoteDuplicates)), "declaration order");
    }

    [Fact]
    public void TheMarketingDefaultsAreTheDocumentedTables()
    {
        Assert.Equal(30, MarketingSDKRemoteConfigs.InterstitialCooldown);
        Assert.Equal(string.Empty, MarketingSDKRemoteConfigs.ExperimentID);
        // Compares the lengths of the three factor tables in one tuple, in the order banner,
        // interstitial, rewarded.
        Assert.Equal((22, 22, 25), (MarketingSDKRemoteConfigs.BannerConversionValueFactors.Length, MarketingSDKRemoteConfigs.InterstitialConversionValueFactors.Length, MarketingSDKRemoteConfigs.RewardedConversionValueFactors.Length));
        var d = RemoteConfigPlatformBase.GetDefaultValuesDictionary(typeof(MarketingSDKRemoteConfigs).GetFields(BindingFlags.Public | BindingFlags.Static));
        // The full text pins each factor and its position; for the other two tables a beginning or
        // an end is enough, since their lengths are checked above.
        Assert.Equal("0.2_0.15_0.1_0.09_0.08_0.07_0.07_0.06_0.05_0.05_0.04_0.04_0.03_0.03_0.03_0.03_0.02_0.02_0.02_0.02_0.02_0.01", d["BannerConversionValueFactors"]);
        Assert.StartsWith("3_2.85_2.71_", (string)d["InterstitialConversionValueFactors"], StringComparison.Ordinal);
        Assert.EndsWith("_1.08_1.02", (string)d["RewardedConversionValueFactors"], StringComparison.Ordinal);
    }

    [Fact]
    public void FetchedValuesAreWrittenIntoTheirFieldsWithTheEncodingOfEachType()
    {
        var rig = new MarketingRig();
        var p = new ScriptedRemoteConfigPlatform(rig.Host, rig.Settings);
        // Has to run before Deliver, since it collects the fields that the delivered values are
        // written to.
        p.Initialize(true);
        var fetched = 0;
        p.OnRemoteFetched += () => fetched++;
        p.Deliver(new()
        {
            ["Flag"] = "0",
            ["Count"] = "42",
            ["Speed"] = "2.25",
            ["Title"] = "Hello",
            ["Flags"] = "0_1",
            ["Steps"] = "7_8_9",
            ["Weights"] = "0.5",
            ["Names"] = "x_ y",
        });
        // One delivery raises the event once, however many keys it carries.
        Assert.Equal(1, fetched);
        Assert.True(p.IsRemoteFetched);
        Assert.False(TestRemoteValues.Flag);
        Assert.Equal(42, TestRemoteValues.Count);
        Assert.Equal(2.25f, TestRemoteValues.Speed);
        Assert.Equal("Hello", TestRemoteValues.Title);
        Assert.Equal(new[] { false, true }, TestRemoteValues.Flags);
        Assert.Equal(new[] { 7, 8, 9 }, TestRemoteValues.Steps);
        Assert.Equal(new[] { 0.5f }, TestRemoteValues.Weights);
        Assert.Equal(new[] { "x", "y" }, TestRemoteValues.Names);
        Assert.Contains("Count", p.FetchedKeys);
        // No value was sent for Missing, so it is not listed as fetched although it belongs to the
        // definition class.
        Assert.DoesNotContain("Missing", p.FetchedKeys);
    }

    /// <summary>
    /// 99999999999 is a number but exceeds the int maximum of 2147483647. One bad element rejects a
    /// whole array, so "1_x_3" does not store the 1 and the 3. A comma is not accepted as decimal
    /// sign, which makes "0.5_1,5" fail.
    /// </summary>
    [Theory]
    [InlineData("Count", "abc", "int")]
    [InlineData("Count", "99999999999", "int")]
    [InlineData("Speed", "fast", "float")]
    [InlineData("Flag", "yes", "bool")]
    [InlineData("Steps", "1_x_3", "int[]")]
    [InlineData("Weights", "0.5_1,5", "float[]")]
    public void AValueThatDoesNotParseKeepsTheFieldAndLogsKeyValueAndType(string key, string text, string typeWord)
    {
        var rig = new MarketingRig();
        var p = new ScriptedRemoteConfigPlatform(rig.Host, rig.Settings);
        p.Initialize(true);
        var before = TestRemoteValues.Field(key).GetValue(null);
        using var scope = new LogLevelScope(LogLevel.Error);
        using var log = Log.Capture();
        // Title travels in the same delivery to show that one bad value does not stop the others.
        p.Deliver(new() { [key] = text, ["Title"] = "written" });
        Assert.Equal(before, TestRemoteValues.Field(key).GetValue(null));
        Assert.Equal("written", TestRemoteValues.Title);
        // The fetch as a whole still counts as done, even though one of its values was refused.
        Assert.True(p.IsRemoteFetched);
        Assert.Contains(log.Messages, l => l.Contains($"Remote value for key '{key}' : '{text}' does not parse as {typeWord}", StringComparison.Ordinal));
    }

    /// <summary>
    /// The limit itself is accepted and one character more is refused; the third row repeats the
    /// refusal with a value of 52,428,800 characters.
    /// </summary>
    [Theory]
    [InlineData(RemoteConfigPlatformBase.MaxRemoteValueLength, true)]
    [InlineData(RemoteConfigPlatformBase.MaxRemoteValueLength + 1, false)]
    [InlineData(50 * 1024 * 1024, false)]
    public void ARemoteValueLongerThanATemplateHoldsIsRefusedWithAMessageQuotingOnlyItsStart(int length, bool taken)
    {
        var rig = new MarketingRig();
        var p = new ScriptedRemoteConfigPlatform(rig.Host, rig.Settings);
        p.Initialize(true);
        var before = TestRemoteValues.Title;
        using var scope = new LogLevelScope(LogLevel.Error);
        using var log = Log.Capture();
        p.Deliver(new() { ["Title"] = new string('t', length), ["Count"] = "8" });
        // When the value is refused, Title keeps its default of null, which counts as length 0 on
        // both sides.
        Assert.Equal(taken ? length : before?.Length ?? 0, TestRemoteValues.Title?.Length ?? 0);
        Assert.Equal(8, TestRemoteValues.Count);
        Assert.Equal(taken ? 0 : 1, log.Messages.Count(l => l.Contains("Remote value for key 'Title' is refused", StringComparison.Ordinal)));
        // Keeps the log small whatever arrives: even the largest row must not put its value into a
        // message.
        Assert.All(log.Messages, l => Assert.True(l.Length < 400, "a message quotes only the start of a value"));
        // Releases the long text, which the static field would otherwise hold until the next
        // reset.
        TestRemoteValues.Title = before;
    }

    [Fact]
    public void AfterLoadingCompletedAFetchResultIsDiscardedAndNotReported()
    {
        var rig = new MarketingRig();
        var p = new ScriptedRemoteConfigPlatform(rig.Host, rig.Settings);
        p.Initialize(true);
        var fetched = 0;
        p.OnRemoteFetched += () => fetched++;
        // From here on the values are frozen, so the delivery below changes no field, sets no flag
        // and raises no event.
        p.SetLoadingCompleted();
        p.Deliver(new() { ["Count"] = "42" });
        Assert.Equal(5, TestRemoteValues.Count);
        Assert.False(p.IsRemoteFetched);
        Assert.Equal(0, fetched);
    }

    /// <summary>
    /// Finished and successful are different things: the flag is set after a failed fetch too, so
    /// it does not prove that any value arrived.
    /// </summary>
    [Fact]
    public void AFailedFetchStillCountsAsFinishedAndLeavesTheDefaults()
    {
        var rig = new MarketingRig();
        var p = new ScriptedRemoteConfigPlatform(rig.Host, rig.Settings);
        p.Initialize(true);
        // Null stands for a failed fetch, unlike an empty dictionary, which would be a fetch that
        // returned no values.
        p.Deliver(null);
        Assert.True(p.IsRemoteFetched);
        Assert.Equal(5, TestRemoteValues.Count);
    }

    [Fact]
    public void EveryFieldUnderADuplicateKeyReceivesTheFetchedValue()
    {
        var rig = new MarketingRig();
        // The flag must be set before Initialize, because the fields are chosen there.
        var p = new ScriptedRemoteConfigPlatform(rig.Host, rig.Settings) { WithDuplicates = true };
        // Reset covers only TestRemoteValues, so this second class is set by hand here and again
        // at the end.
        TestRemoteDuplicates.Count = 99;
        // Collecting the duplicate logs an error, which is expected here and kept out of the
        // output; other tests check its text.
        using (new LogLevelScope(LogLevel.None))
        {
            p.Initialize(true);
        }

        // The registered default comes from the first field alone, while the delivery below writes
        // 12 to both.
        Assert.Equal(5, p.Defaults["Count"]);
        p.Deliver(new() { ["Count"] = "12" });
        Assert.Equal(12, TestRemoteValues.Count);
        Assert.Equal(12, TestRemoteDuplicates.Count);
        TestRemoteDuplicates.Count = 99;
    }
}
