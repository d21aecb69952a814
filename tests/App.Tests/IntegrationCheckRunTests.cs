/*
 * Runs the marketing integration check in process and reads the exit code and report it produces.
 * The check takes a data folder: left empty, the shipped settings are judged; with a
 * settings/MarketingSettings.json inside, that copy is judged instead. Placeholders give warnings
 * and exit code 0, while a missing service or key is an error and gives 1. Each test works in a
 * temporary folder of its own and deletes it in a finally block, even when an assertion fails.
 */
using KitchenFling.Tools.Integration;

namespace KitchenFling.App.Tests;

/// <summary>The --check-integration run on the shipped settings and on a data folder's copy of them.</summary>
public sealed class IntegrationCheckRunTests
{
    /// <summary>
    /// Read from the output folder next to the test binaries on each use; the theory below edits
    /// this text to make its broken copies.
    /// </summary>
    private static string Shipped => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "resources", "settings", "MarketingSettings.json"));

    [Fact]
    public void TheShippedSettingsPassAndEveryCheckIsPrintedWithItsVerdict()
    {
        // Nothing is written into this folder, so the run has no copy to prefer over the shipped
        // settings.
        var folder = Directory.CreateTempSubdirectory("check-integration-").FullName;
        try
        {
            var output = new StringWriter();
            var code = IntegrationCheckRun.Run(folder, output);
            var report = output.ToString();
            // The report is the assertion's message, so a failure shows which check objected and
            // not just a wrong exit code.
            Assert.True(code == 0, report);
            Assert.Contains("OK  Tovenrik.MarketingSDK.ServiceAdapterSelectionCheck", report, StringComparison.Ordinal);
            Assert.Contains("OK  Tovenrik.MarketingSDK.AppsflyerIntegrationCheck", report, StringComparison.Ordinal);
            Assert.Contains("0 error(s)", report, StringComparison.Ordinal);
            // The report may judge a key but must not print its value.
            Assert.DoesNotContain("local-fake-appsflyer-dev-key", report, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// The values are the text to find, its replacement, the exit code and a line the report must
    /// hold. The first four rows swap a real platform for its placeholder (0, warning); the others
    /// empty a name, misspell a type and empty a key (1, error). Rows that empty a value include
    /// the quotes, so the JSON stays valid.
    /// </summary>
    [Theory]
    [InlineData("Tovenrik.MarketingSDK.GameAnalytics.GameAnalyticsPlatform", "Tovenrik.MarketingSDK.Dummy.Analytics.DummyAnalyticsPlatform", 0, "    warning: GameAnalytics: placeholder chosen")]
    [InlineData("Tovenrik.MarketingSDK.Firebase.FirebaseRemoteConfigPlatform", "Tovenrik.MarketingSDK.Dummy.RemoteConfig.DummyRemoteConfigPlatform", 0, "    warning: Firebase remote config: placeholder chosen")]
    [InlineData("Tovenrik.MarketingSDK.Appsflyer.AppsflyerAppTrackingPlatform", "Tovenrik.MarketingSDK.Dummy.AppTracking.DummyAppTrackingPlatform", 0, "    warning: Appsflyer: placeholder chosen")]
    [InlineData("Tovenrik.MarketingSDK.ATT.SystemATTPlatform", "Tovenrik.MarketingSDK.Dummy.DataCollection.DummyATTPlatform", 0, "    warning: ATT: placeholder chosen")]
    [InlineData("\"Tovenrik.MarketingSDK.Appsflyer.AppsflyerAppTrackingPlatform\"", "\"\"", 1, "    error: Appsflyer: service missing: the app tracking settings name no platform")]
    [InlineData("Tovenrik.MarketingSDK.Firebase.FirebaseRemoteConfigPlatform", "Tovenrik.MarketingSDK.Firebase.FirebaseRemoteConfigPlatfrom", 1, "    error: Firebase remote config: service missing: no type is named 'Tovenrik.MarketingSDK.Firebase.FirebaseRemoteConfigPlatfrom'")]
    [InlineData("\"local-fake-facebook-app-id\"", "\"\"", 1, "    error: Facebook: SDKConfigs.FacebookAppId is not set")]
    public void APlaceholderChosenIsAWarningWhileAServiceMissingOrAKeyMissingFailsAndNamesIt(string shipped, string replacement, int exit, string named)
    {
        var folder = Directory.CreateTempSubdirectory("check-integration-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, "settings"));
            // Replace changes nothing when the text is not found, and the case would then judge
            // the untouched settings; this makes such a mismatch fail by itself.
            Assert.Contains(shipped, Shipped, StringComparison.Ordinal);
            File.WriteAllText(Path.Combine(folder, "settings", "MarketingSettings.json"), Shipped.Replace(shipped, replacement, StringComparison.Ordinal));
            var output = new StringWriter();
            var code = IntegrationCheckRun.Run(folder, output);
            var report = output.ToString();
            Assert.True(exit == code, report);
            // The expected text starts with its indent and severity, so a warning reported as an
            // error, or the reverse, fails too.
            Assert.Contains(named, report, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void AGameThatChoosesEveryPlaceholderPassesWithWarningsOnly()
    {
        var folder = Directory.CreateTempSubdirectory("check-integration-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, "settings"));
            // The type names are asked from the placeholder set, so they stay right if a
            // placeholder type is renamed or moved.
            var set = new Tovenrik.MarketingSDK.Dummy.DummySDKPlatformSet();
            // With two dollar signs single braces are plain JSON and only double braces insert a
            // value. The one SDKConfigs entry is the app group key: with placeholders chosen
            // everywhere, the Facebook app id that a real service requires can be left out.
            File.WriteAllText(Path.Combine(folder, "settings", "MarketingSettings.json"), $$"""
                {
                  "SDKConfigs": { "AppGroupEncryptionKey": "abcdefgh" },
                  "AnalyticsPlatformTypeName": [ "{{set.GetAnalyticsPlatformTypeNames()[0]}}" ],
                  "AdPlatformTypeName": "{{set.GetAdsPlatformTypeName()}}",
                  "AppTrackingPlatformTypeName": "{{set.GetAppTrackingPlatformTypeName()}}",
                  "RemoteConfigPlatformTypeName": "{{set.GetRemoteConfigPlatformTypeName()}}",
                  "GDPRPlatformTypeName": "{{set.GetGDPRPlatformTypeName()}}",
                  "ATTPlatformTypeName": "{{set.GetATTPlatformTypeName()}}",
                  "AppGroupPlatformTypeName": "{{set.GetAppGroupPlatformTypeName()}}"
                }
                """);
            var output = new StringWriter();
            var code = IntegrationCheckRun.Run(folder, output);
            var report = output.ToString();
            Assert.True(code == 0, report);
            Assert.Contains("0 error(s)", report, StringComparison.Ordinal);
            // One warning for each platform setting in the file: analytics, ads, app tracking,
            // remote config, GDPR, ATT and app group make seven.
            Assert.Equal(7, report.Split('\n').Count(l => l.Contains(": placeholder chosen", StringComparison.Ordinal)));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
