/*
 * Tests the integration checker from single checks up to the full report. Small check types
 * declared here stand beside the real PlatformSelectionCheck; they are passed in by hand or found
 * by discovery, so adding a check type here also affects the discovery and RunReport tests. The
 * checker asks each check whether it applies, collects its findings or one fixed warning, and
 * formats them into verdicts with a summary. AllPlaceholders gives the neutral settings from which
 * tests depart one role at a time.
 */
using Tovenrik.MarketingSDK.Dummy;

namespace Tovenrik.MarketingSDK.Tests.IntegrationCheck;

/// <summary>A check that applies and reports two findings.</summary>
public sealed class TwoFindingsCheck : IIntegrationCheck
{
    public bool IsShouldIntegrationCheck(Settings settings) => true;

    /// <summary>
    /// One error and one warning, in that order, let tests verify both that order is kept and that
    /// the error decides the verdict. Passing this ties each message to its check.
    /// </summary>
    public IEnumerable<IntegrationCheckMessage> IntegrationCheck(Settings settings) =>
    [
        new(this, IntegrationCheckMessage.Type.Error, "GameID is missing."),
        new(this, IntegrationCheckMessage.Type.Warning, "Publisher looks odd."),
    ];
}

/// <summary>A check that never applies.</summary>
public sealed class SwitchedOffCheck : IIntegrationCheck
{
    public bool IsShouldIntegrationCheck(Settings settings) => false;

    /// <summary>
    /// Throwing proves the order of calls: the checker must consult IsShouldIntegrationCheck first
    /// and leave this alone when the answer is false.
    /// </summary>
    public IEnumerable<IntegrationCheckMessage> IntegrationCheck(Settings settings) => throw new InvalidOperationException("must not run");
}

/// <summary>Not instantiable: the checker skips it.</summary>
public abstract class AbstractCheck : IIntegrationCheck
{
    public abstract bool IsShouldIntegrationCheck(Settings settings);

    public IEnumerable<IntegrationCheckMessage> IntegrationCheck(Settings settings) => [];
}

public class IntegrationCheckerTests
{
    /// <summary>
    /// Builds a new Settings on each call with every role on its placeholder name, so a test can
    /// change single roles without touching another test's settings.
    /// </summary>
    private static Settings AllPlaceholders()
    {
        var set = new DummySDKPlatformSet();
        return new Settings
        {
            SDKConfigs = new SDKConfigs(),
            AnalyticsPlatformTypeName = set.GetAnalyticsPlatformTypeNames(),
            AdPlatformTypeName = set.GetAdsPlatformTypeName(),
            AppTrackingPlatformTypeName = set.GetAppTrackingPlatformTypeName(),
            RemoteConfigPlatformTypeName = set.GetRemoteConfigPlatformTypeName(),
            GDPRPlatformTypeName = set.GetGDPRPlatformTypeName(),
            ATTPlatformTypeName = set.GetATTPlatformTypeName(),
            AppGroupPlatformTypeName = set.GetAppGroupPlatformTypeName(),
        };
    }

    [Fact]
    public void NoChecksGiveNoMessages() =>
        Assert.Empty(IntegrationChecker.GetIntegrationMessages(AllPlaceholders(), []));

    [Fact]
    public void ACheckThatDoesNotApplyContributesOneFixedWarningAndAnApplyingOneItsFindingsInOrder()
    {
        var off = new SwitchedOffCheck();
        var two = new TwoFindingsCheck();
        var messages = IntegrationChecker.GetIntegrationMessages(AllPlaceholders(), [off, two]);
        // Comparing tuples checks owner, severity and text together. The cast on the first element
        // gives the array a common tuple type with the interface as its first member.
        Assert.Equal(
            new[]
            {
                ((IIntegrationCheck?)off, IntegrationCheckMessage.Type.Warning, "Dummy platform selected or integration control turned off. Please make sure the settings are correct."),
                (two, IntegrationCheckMessage.Type.Error, "GameID is missing."),
                (two, IntegrationCheckMessage.Type.Warning, "Publisher looks odd."),
            },
            messages.Select(m => (m.integrationCheck, m.type, m.description)));
    }

    [Fact]
    public void DiscoveryCreatesEachConcreteCheckOnceAndSkipsAbstractOnes()
    {
        var found = IntegrationChecker.GetIntegrationCheckInterfaces();
        // Assert.Single with a filter fails on zero matches as well as on duplicates, so this
        // covers both discovery and creating each check just once.
        Assert.Single(found, c => c is TwoFindingsCheck);
        Assert.Single(found, c => c is SwitchedOffCheck);
        Assert.Single(found, c => c is PlatformSelectionCheck);
        Assert.DoesNotContain(found, c => c is AbstractCheck);
    }

    [Fact]
    public void TheReportGivesEachCheckItsVerdictAndASummary()
    {
        var checks = new IIntegrationCheck[] { new SwitchedOffCheck(), new TwoFindingsCheck(), new PlatformSelectionCheck() };
        var settings = AllPlaceholders();
        // This is the ad role's placeholder name, so the settings still hold placeholders
        // throughout and PlatformSelectionCheck does not apply.
        settings.AdPlatformTypeName = "Tovenrik.MarketingSDK.Dummy.Ads.DummyAdPlatform";
        var report = IntegrationChecker.FormatReport(IntegrationChecker.GetIntegrationMessages(settings, checks), checks);
        var lines = report.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("WARNING  " + typeof(SwitchedOffCheck).FullName, lines[0]);
        Assert.Equal("    warning: " + IntegrationChecker.NotAppliedMessage, lines[1]);
        Assert.Equal("ERROR  " + typeof(TwoFindingsCheck).FullName, lines[2]);
        Assert.Equal("    error: GameID is missing.", lines[3]);
        // Index 5 follows from the lines before it: a header and one warning for the first check,
        // then a header and two findings for the second. Index 4 is the publisher warning.
        Assert.Equal("WARNING  " + typeof(PlatformSelectionCheck).FullName, lines[5]);
        // The error is the GameID finding. The three warnings are the publisher finding and one
        // fixed warning each from the two checks that do not apply.
        Assert.Equal("1 error(s), 3 warning(s)", lines[^1]);
    }

    [Fact]
    public void ThePlatformCheckStaysOutWhileEveryRoleIsOnItsPlaceholder()
    {
        Assert.False(new PlatformSelectionCheck().IsShouldIntegrationCheck(AllPlaceholders()));
    }

    [Fact]
    public void ThePlatformCheckFlagsUnknownAndWrongTypesAndRemainingPlaceholders()
    {
        // Three cases in one setup: analytics gets a valid name and an unknown one, remote config
        // gets an existing type of the wrong base, and ads stays on its placeholder.
        var settings = AllPlaceholders();
        settings.AnalyticsPlatformTypeName = ["Tovenrik.MarketingSDK.Tests.Analytics.ImmediateAnalyticsPlatform", "Vendor.Missing.Analytics"];
        settings.RemoteConfigPlatformTypeName = "Tovenrik.MarketingSDK.Tests.Analytics.ImmediateAnalyticsPlatform";
        var check = new PlatformSelectionCheck();
        // Moving some roles off their placeholders is enough to make the check apply, in contrast
        // to the test above.
        Assert.True(check.IsShouldIntegrationCheck(settings));
        var found = check.IntegrationCheck(settings).ToList();
        Assert.Contains(found, m => m.type == IntegrationCheckMessage.Type.Error && m.description == "Analytics: no type is named 'Vendor.Missing.Analytics'; the placeholder will be used.");
        Assert.Contains(found, m => m.type == IntegrationCheckMessage.Type.Error && m.description.StartsWith("Remote config: 'Tovenrik.MarketingSDK.Tests.Analytics.ImmediateAnalyticsPlatform' is not a concrete RemoteConfigPlatformBase", StringComparison.Ordinal));
        Assert.Contains(found, m => m.type == IntegrationCheckMessage.Type.Warning && m.description == "Ads: the placeholder platform is selected.");
        // The valid analytics name must produce no finding even though its neighbour in the same
        // list does, so the names are judged one by one.
        Assert.DoesNotContain(found, m => m.description.StartsWith("Analytics: 'Tovenrik", StringComparison.Ordinal));
        // The exact count guards against extra errors: one for the unknown name and one for the
        // wrong base. Remaining placeholders are warnings and do not count here.
        Assert.Equal(2, found.Count(m => m.type == IntegrationCheckMessage.Type.Error));
    }

    [Fact]
    public void TheShippedSettingsRunEveryCheckFound()
    {
        var (report, exit) = IntegrationChecker.RunReport();
        Assert.Contains("WARNING  " + typeof(PlatformSelectionCheck).FullName, report, StringComparison.Ordinal);
        Assert.Contains("ERROR  " + typeof(TwoFindingsCheck).FullName, report, StringComparison.Ordinal);
        // Discovery also picks up TwoFindingsCheck, which reports an error whatever the settings
        // are, so the exit code here is 1 regardless of how the shipped settings fare.
        Assert.Equal(1, exit);
        var messages = IntegrationChecker.GetIntegrationMessages();
        // The shipped settings select the service adapters and leave ads, consent region and app group on placeholders.
        Assert.Contains(messages, m => m.integrationCheck is PlatformSelectionCheck && m.description == "Ads: the placeholder platform is selected.");
    }
}
