/*
 * Reads the marketing settings and the A/B test settings through SettingsAssets and checks values,
 * errors and warnings. The constructor points OverrideRoot at a temporary folder, and Write puts
 * files there under the asset's name, so a later Load finds them. ReadBothWays feeds the same
 * content to SettingsAssets and to JsonSerializer and returns both results as text for comparison.
 * A test must therefore write its override before it loads.
 */
using System.Text.Json.Serialization;
using System.Text.Json;
using Tovenrik.MarketingSDK;
using Tovenrik.Runtime.Assets;
using Tovenrik.Runtime;

namespace KitchenFling.App.Tests;

/// <summary>
/// The program's two settings assets, read by the asset reader and by the serializer they were read with before
/// (reflection, fields included, comments skipped, trailing commas allowed, enumerations by name): the results,
/// written out by the serializer, must be the same text.
/// </summary>
public sealed class SettingsAssetsTests : IDisposable
{
    /// <summary>
    /// Stands for the expected reading. Property names are matched by case here, the serializer's
    /// default, so a key such as logLevel does not set LogLevel.
    /// </summary>
    private static readonly JsonSerializerOptions Oracle = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter(), new TemplateByName() },
    };

    /// <summary>
    /// Writes both results, so a difference between the two texts comes from the values read and
    /// not from how they were written.
    /// </summary>
    private static readonly JsonSerializerOptions Writer = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        Converters = { new JsonStringEnumConverter(), new TemplateByName() },
    };

    private readonly HostScope _host = TestHost.Enter();
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("kf-assets-");

    public SettingsAssetsTests() => SettingsAssets.OverrideRoot = _folder.FullName;

    public static TheoryData<string> ShippedAssets => new() { Settings.AssetName, ABTestController.SettingsFileName };

    /// <summary>
    /// Inputs where two readers could easily part: comments and a trailing comma, enumerations
    /// given in lower case, as a list of names, as numbers or as a number in quotes, a key that
    /// occurs twice, nulls, empty values, and unknown keys with nested content. The value "Nope"
    /// does no harm under logLevel, since that key names no field.
    /// </summary>
    public static TheoryData<string, string> Overrides => new()
    {
        { Settings.AssetName, "{ // a developer's copy\n \"LogLevel\": \"debug\", \"ShowDummyAds\": true, \"InfoDialogVerticalPosition\": 0.25, }" },
        { Settings.AssetName, """{ "LogLevel": "Error, Warning", "TrackingEnvironment": 0, "SDKConfigs": { "GameID": "g" }, "SDKConfigs": { "PublisherName": "p" } }""" },
        { Settings.AssetName, """{ "AnalyticsPlatformTypeName": null, "SDKConfigs": null, "PrivacyPolicyPanelTemplate": null, "InfoDialogPanelTemplate": "" }""" },
        { Settings.AssetName, """{ "AnalyticsPlatformTypeName": [], "Unknown": { "deep": [1, { "x": null }] }, "logLevel": "Nope" }""" },
        { ABTestController.SettingsFileName, """{ "abCohorts": [ { "cohortName": "A", "isActiveOnAndroid": true }, {} ], "cohortNamesForDebug": ["No Debug", "A"] }""" },
        { ABTestController.SettingsFileName, """{ "androidSettings": { "activeCountryCodes": [ "gb", 236, "236", "NL" ] }, "iosSettings": { "userPercentForTest": 0.5 } }""" },
        { ABTestController.SettingsFileName, """{ "isActive": true, "IsActiveDebug": false, "SelectedDebugCohort": "x", "selectedDebugCohortIndex": 1 }""" },
    };

    public void Dispose()
    {
        _host.Dispose();
        _folder.Delete(recursive: true);
    }

    [Theory]
    [MemberData(nameof(ShippedAssets))]
    public void EachShippedAssetReadsAsTheSerializerReadIt(string name)
    {
        // No override has been written in this test, so the path must lie under the shipped root;
        // otherwise the test would compare some other file.
        var shipped = SettingsAssets.PathOf(name);
        Assert.StartsWith(SettingsAssets.Root, shipped, StringComparison.Ordinal);

        var (expected, actual) = ReadBothWays(name, File.ReadAllBytes(shipped));

        Assert.Equal(expected, actual);
        // Two nearly empty results would also be equal, so the text must have some length too.
        Assert.True(actual.Length > 100, actual);
    }

    [Theory]
    [MemberData(nameof(Overrides))]
    public void AnOverrideInTheDataFolderReadsAsTheSerializerReadIt(string name, string text)
    {
        // Write runs first and does two things: it puts the file where Load looks and gives the
        // path whose bytes the serializer reads.
        var (expected, actual) = ReadBothWays(name, File.ReadAllBytes(Write(name, text)));

        Assert.Equal(expected, actual);
    }

    /// <summary>
    /// Each tail carries on right after the file path, with line and column counted from 1. In the
    /// first case the value "Nope" begins at column 15; in the cut-off object the error stands at
    /// column 20, one past the last character.
    /// </summary>
    [Theory]
    [InlineData(Settings.AssetName, "{ \"LogLevel\": \"Nope\" }", "(1,15)): malformed JSON: $.LogLevel: 'Nope' is not a name of LogLevel")]
    [InlineData(Settings.AssetName, "{\n  \"SDKConfigs\": { \"GameID\": 5 }\n}", "(2,29)): malformed JSON: $.SDKConfigs.GameID: expected a text, found the number 5")]
    [InlineData(Settings.AssetName, "{ \"PrivacyPolicyPanelTemplate\": 3 }", "(1,33)): malformed JSON: $.PrivacyPolicyPanelTemplate: a template is named by a text")]
    [InlineData(Settings.AssetName, "{ \"ShowDummyAds\": tru }", "(1,19)): malformed JSON: $.ShowDummyAds: 'tru }' is an invalid JSON literal.")]
    [InlineData(ABTestController.SettingsFileName, "{\n  \"iosSettings\": { \"userPercentForTest\": \"x\" }\n}", "(2,42)): malformed JSON: $.iosSettings.userPercentForTest: expected a number (Single), found a text")]
    [InlineData(ABTestController.SettingsFileName, "{ \"androidSettings\": { \"activeCountryCodes\": [236, \"Atlantis\"] } }", "(1,52)): malformed JSON: $.androidSettings.activeCountryCodes[1]: 'Atlantis' is not a name of Countries")]
    [InlineData(ABTestController.SettingsFileName, "{ \"selectedDebugCohortIndex\": 0.5 }", "(1,31)): malformed JSON: $.selectedDebugCohortIndex: expected a whole number from")]
    [InlineData(ABTestController.SettingsFileName, "{ \"isActive\": false", "(1,20)): malformed JSON: $: ")]
    [InlineData(ABTestController.SettingsFileName, "[]", "(1,1)): malformed JSON: $: expected an object (ABTestSettings), found an array")]
    public void AMalformedOverrideIsOnePositionedErrorNamingTheFileAndTheMember(string name, string text, string tail)
    {
        var file = Write(name, text);

        // Load takes the type of the asset, so the name decides which one is asked for. The
        // failure comes back in Error and is not thrown.
        var error = name == Settings.AssetName ? SettingsAssets.Load<Settings>(name).Error : SettingsAssets.Load<ABTestSettings>(name).Error;

        Assert.NotNull(error);
        // Only the start is compared, so a tail may stop early, as "expected a whole number from"
        // does before the range.
        Assert.StartsWith($"settings asset '{name}' ({file}{tail}", error, StringComparison.Ordinal);
    }

    [Fact]
    public void AKeyThatNamesNoFieldIsOneWarningLineNamingTheKeyTheFileAndTheNearestFieldAndTheAssetStillLoads()
    {
        // Two keys differ from a field only in case (logLevel, GameId) and one resembles no field,
        // which covers both endings of the warning.
        var file = Write(Settings.AssetName, "{\n  \"logLevel\": \"Debug\", \"ShowDummyAds\": true,\n  \"SDKConfigs\": { \"GameId\": \"g\", \"PublisherName\": \"p\" },\n  \"AdvertisingMood\": 3\n}");
        var log = new List<Tovenrik.Runtime.Diagnostics.LogEntry>();
        // The same delegate is added and removed, and the removal sits in a finally block so that
        // a failing load does not leave the listener behind.
        Action<Tovenrik.Runtime.Diagnostics.LogEntry> listen = log.Add;
        Tovenrik.Runtime.Diagnostics.Log.AddListener(listen);
        AssetResult<Settings> loaded;
        try
        {
            loaded = Settings.Load();
        }
        finally
        {
            Tovenrik.Runtime.Diagnostics.Log.RemoveListener(listen);
        }

        Assert.True(loaded.Ok, loaded.Error);
        Assert.True(loaded.Value!.ShowDummyAds);
        // The misspelt logLevel was skipped, so LogLevel does not become Debug. PublisherName
        // shows that a skipped key does not stop its neighbours from being read.
        Assert.Equal(LogLevel.Error, loaded.Value.LogLevel);
        Assert.Equal("p", loaded.Value.SDKConfigs!.PublisherName);
        string[] expected =
        [
            $"settings asset 'MarketingSettings' ({file}(2,3)): the key $.logLevel names no field of Settings and is skipped; the nearest field is \"LogLevel\"",
            $"settings asset 'MarketingSettings' ({file}(3,19)): the key $.SDKConfigs.GameId names no field of SDKConfigs and is skipped; the nearest field is \"GameID\"",
            $"settings asset 'MarketingSettings' ({file}(4,3)): the key $.AdvertisingMood names no field of Settings and is skipped; no field has a name near it",
        ];
        Assert.Equal(expected, loaded.Warnings);
        // The log may hold entries from other work, so only warnings that name this test's file
        // count. They must match the returned warnings in text and order.
        Assert.Equal(expected, log.Where(e => e.Level == Tovenrik.Runtime.Diagnostics.LogLevel.Warning && e.Message.Contains(file, StringComparison.Ordinal)).Select(e => e.Message));
    }

    [Fact]
    public void TheSecretKeysOfAnOverrideAreRegisteredOnceItIsRead()
    {
        Write(Settings.AssetName, """{ "SDKConfigs": { "AppsflyerDevKey": "override-only-secret-1" } }""");

        // The load has to come before the masking, because reading the override is what makes its
        // key known to MaskSecrets.
        Assert.True(Settings.Load().Ok);

        Assert.DoesNotContain("override-only-secret-1", SDKLog.MaskSecrets("the key is override-only-secret-1"), StringComparison.Ordinal);
    }

    private string Write(string name, string text)
    {
        var file = Path.Combine(_folder.FullName, name + ".json");
        File.WriteAllText(file, text);
        return file;
    }

    /// <summary>Both readings of <paramref name="utf8"/>, as the serializer writes them.</summary>
    private static (string Expected, string Actual) ReadBothWays(string name, byte[] utf8)
    {
        object? expected;
        object? actual;
        using (var stream = new MemoryStream(utf8))
        {
            // The serializer needs the concrete type, so the name picks it; any name other than
            // that of the marketing settings is read as ABTestSettings.
            expected = name == Settings.AssetName
                ? JsonSerializer.Deserialize<Settings>(stream, Oracle)
                : JsonSerializer.Deserialize<ABTestSettings>(stream, Oracle);
        }

        // Yields the value on success and the error text otherwise. The check for a string below
        // then turns a failed load into a failed test.
        var loaded = name == Settings.AssetName
            ? SettingsAssets.Load<Settings>(name) is var s && s.Ok ? (object?)s.Value : s.Error
            : SettingsAssets.Load<ABTestSettings>(name) is var a && a.Ok ? a.Value : a.Error;
        actual = loaded;
        Assert.NotNull(expected);
        Assert.IsNotType<string>(actual);
        return (JsonSerializer.Serialize(expected, expected.GetType(), Writer), JsonSerializer.Serialize(actual, actual!.GetType(), Writer));
    }

    /// <summary>The template fields as the serializer read them before: by registered name, null or empty for none.</summary>
    private sealed class TemplateByName : JsonConverter<Template?>
    {
        /// <summary>
        /// Without this the serializer would deal with null itself and not call the converter, so
        /// the null branches below would not run.
        /// </summary>
        public override bool HandleNull => true;

        /// <summary>
        /// Null and the empty text both give no template, and any other text is looked up by name.
        /// A token that is neither a text nor null makes GetString throw.
        /// </summary>
        public override Template? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType == JsonTokenType.Null || reader.GetString() is not { Length: > 0 } name ? null : MarketingTemplates.Find(name);

        public override void Write(Utf8JsonWriter writer, Template? value, JsonSerializerOptions options)
        {
            if (value is null)
            {
                writer.WriteNullValue();
            }
            else
            {
                // The name alone stands for the template, so two readings agree when they found
                // templates of the same name.
                writer.WriteStringValue(value.Name);
            }
        }
    }
}
