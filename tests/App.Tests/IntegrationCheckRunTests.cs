using KitchenFling.Tools.Integration;

namespace KitchenFling.App.Tests;

/// <summary>The --check-integration run on the shipped settings and on a data folder's copy of them.</summary>
public sealed class IntegrationCheckRunTests
{
    private static string Shipped => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "resources", "settings", "MarketingSettings.json"));

    [Fact]
    public void TheShippedSettingsPassAndEveryCheckIsPrintedWithItsVerdict()
    {
        var folder = Directory.CreateTempSubdirectory("check-integration-").FullName;
        try
        {
            var output = new StringWriter();
            var code = IntegrationCheckRun.Run(folder, output);
            var report = output.ToString();
            Assert.True(code == 0, report);
            Assert.Contains("OK  Tovenrik.MarketingSDK.ServiceAdapterSelectionCheck", report, StringComparison.Ordinal);
            Assert.Contains("OK  Tovenrik.MarketingSDK.AppsflyerIntegrationCheck", report, StringComparison.Ordinal);
            Assert.Contains("0 error(s)", report, StringComparison.Ordinal);
            Assert.DoesNotContain("local-fake-appsflyer-dev-key", report, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Theory]
    [InlineData("Tovenrik.MarketingSDK.GameAnalytics.GameAnalyticsPlatform", "Tovenrik.MarketingSDK.Dummy.Analytics.DummyAnalyticsPlatform", "GameAnalytics:")]
    [InlineData("Tovenrik.MarketingSDK.Facebook.FacebookAnalyticsPlatform", "Tovenrik.MarketingSDK.Dummy.Analytics.DummyAnalyticsPlatform", "Facebook:")]
    [InlineData("Tovenrik.MarketingSDK.Firebase.FirebaseAnalyticsPlatform", "Tovenrik.MarketingSDK.Dummy.Analytics.DummyAnalyticsPlatform", "Firebase analytics:")]
    [InlineData("Tovenrik.MarketingSDK.Firebase.FirebaseRemoteConfigPlatform", "Tovenrik.MarketingSDK.Dummy.RemoteConfig.DummyRemoteConfigPlatform", "Firebase remote config:")]
    [InlineData("Tovenrik.MarketingSDK.Appsflyer.AppsflyerAppTrackingPlatform", "Tovenrik.MarketingSDK.Dummy.AppTracking.DummyAppTrackingPlatform", "Appsflyer:")]
    [InlineData("Tovenrik.MarketingSDK.ATT.SystemATTPlatform", "Tovenrik.MarketingSDK.Dummy.DataCollection.DummyATTPlatform", "ATT:")]
    [InlineData("\"local-fake-facebook-app-id\"", "\"\"", "Facebook: SDKConfigs.FacebookAppId is not set")]
    public void APlaceholderLeftForOneServiceOrAMissingKeyFailsAndNamesIt(string shipped, string replacement, string named)
    {
        var folder = Directory.CreateTempSubdirectory("check-integration-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, "settings"));
            Assert.Contains(shipped, Shipped, StringComparison.Ordinal);
            File.WriteAllText(Path.Combine(folder, "settings", "MarketingSettings.json"), Shipped.Replace(shipped, replacement, StringComparison.Ordinal));
            var output = new StringWriter();
            var code = IntegrationCheckRun.Run(folder, output);
            var report = output.ToString();
            Assert.Equal(1, code);
            Assert.Contains("    error: " + named, report, StringComparison.Ordinal);
            Assert.Contains("1 error(s)", report, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
