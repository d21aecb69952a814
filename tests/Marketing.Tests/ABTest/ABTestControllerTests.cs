/*
 * Checks how ABTestController puts a player into a cohort, keeps that choice between launches and
 * drops it, and how its settings are built and loaded. The controllers run on a MarketingRig,
 * whose scene plays the device and holds the stored preferences, and most get a fixed draw so that
 * the pick is predictable. A second controller on the same rig plays a later launch, since the
 * preferences link the two. Tests that load settings from a temporary folder redirect the static
 * SettingsAssets.Root and have to restore it in a finally block.
 */
using Tovenrik.Runtime.Assets;
using Tovenrik.Runtime.Diagnostics;

namespace Tovenrik.MarketingSDK.Tests.ABTest;

/// <summary>
/// The attribute marks Control as the value GetPlayerCohort falls back to. Cohorts are stored as
/// text, so member names must match the cohort names in the settings exactly.
/// </summary>
[ABTestEnum(Control)]
public enum TestCohort
{
    Control,
    FastKnives,
    SlowKnives,
}

public class ABTestControllerTests
{
    /// <summary>
    /// The share is the part of players taken by the whole test and is split evenly: 0.5 over two
    /// cohorts gives 0.25 each. The cohorts are flagged for Android only and iosSettings is not
    /// filled, so an iOS test has to set both itself.
    /// </summary>
    private static ABTestSettings Settings(float share, bool active = true, params string[] cohorts) => new()
    {
        isActive = active,
        abCohorts = cohorts.Select(c => new ABCohort { cohortName = c, isActiveOnAndroid = true }).ToList(),
        androidSettings = new PlatformSettings { userPercentForTest = share, activeCountryCodes = [Helper.Countries.US, Helper.Countries.GB] },
    };

    /// <summary>
    /// The default locale lies in a country that Settings activates, so a test runs unless its
    /// locale says otherwise.
    /// </summary>
    private static MarketingRig Rig(string locale = "en-US", string version = "1.0")
    {
        var rig = new MarketingRig();
        rig.Scene.Device.Locale = locale;
        rig.Scene.Device.AppVersion = version;
        return rig;
    }

    /// <summary>
    /// A draw of 0 picks the first active cohort whenever the share is above zero.
    /// </summary>
    private static ABTestController Controller(MarketingRig rig, float draw) => new(rig.Host, () => draw);

    [Fact]
    public void TheCountryTableNumbersFromOneInTheStoredOrder()
    {
        // Settings assets store countries as these numbers, so a country inserted or removed would
        // silently give later ones another meaning. Both ends and the count are checked together
        // to catch that.
        Assert.Equal(1, (int)Helper.Countries.AF);
        Assert.Equal(235, (int)Helper.Countries.GB);
        Assert.Equal(236, (int)Helper.Countries.US);
        Assert.Equal(249, (int)Helper.Countries.ZW);
        Assert.Equal(249, Enum.GetValues<Helper.Countries>().Length);
    }

    [Theory]
    [InlineData(0.5f, 0f, "A")]
    [InlineData(0.5f, 0.2499f, "A")]
    [InlineData(0.5f, 0.25f, "B")]
    [InlineData(0.5f, 0.4999f, "B")]
    [InlineData(0.5f, 0.5f, "")]
    [InlineData(0.5f, 1f, "")]
    [InlineData(1f, 0.9999f, "B")]
    [InlineData(1f, 1f, "B")]
    [InlineData(0f, 0f, "")]
    public void ADrawPicksTheFirstCohortWhoseShareBoundaryLiesAboveIt(float share, float draw, string expected)
    {
        // With share 0.5 the boundaries are 0.25 for A and 0.5 for B, and a draw has to lie below
        // a boundary: 0.2499 gives A, 0.25 gives B and 0.5 gives nobody. That strictness also
        // keeps a draw of 0 out when the share is 0. Only at share 1 is the upper end closed, so a
        // draw of 1 still gives B.
        var rig = Rig();
        var c = Controller(rig, draw);
        c.Initialize(Settings(share, true, "A", "B"));
        Assert.Equal(expected, c.CurrentCohort);
    }

    [Fact]
    public void WithThreeCohortsAndShareOneTheLastCohortAlsoTakesTheClosedEnd()
    {
        // A draw of exactly 1 is not below the last boundary, so without the closed end this
        // player would be left out although the share covers everyone.
        var c = Controller(Rig(), 1f);
        c.Initialize(Settings(1f, true, "A", "B", "C"));
        Assert.Equal("C", c.CurrentCohort);
    }

    [Theory]
    [InlineData(1f, 3, new[] { 1 / 3.0, 1 / 3.0, 1 / 3.0 })]
    [InlineData(0.5f, 2, new[] { 0.25, 0.25 })]
    [InlineData(0.3f, 3, new[] { 0.1, 0.1, 0.1 })]
    public void SeededDrawsSplitPlayersByTheConfiguredShares(float share, int cohorts, double[] expected)
    {
        var names = Enumerable.Range(0, cohorts).Select(i => "C" + i).ToArray();
        // The fixed seed makes the counts repeatable, so the tolerance below cannot fail by
        // chance.
        var c = new ABTestController(Rig().Host, ABTestController.UniformInclusive(new Random(20261224)));
        c.Initialize(Settings(share, true, names));
        const int players = 40000;
        var counts = names.ToDictionary(n => n, _ => 0);
        var none = 0;
        for (var i = 0; i < players; i++)
        {
            // RandomCohort is asked directly, past the stored choice that would otherwise give one
            // player the same answer each time. An empty string means the player is left out.
            var got = c.RandomCohort(share);
            if (got.Length == 0)
            {
                none++;
            }
            else
            {
                counts[got]++;
            }
        }

        for (var i = 0; i < cohorts; i++)
        {
            // With 40000 players the standard deviation of a share is at most 0.0025, so a
            // tolerance of 0.015 is six times that.
            Assert.InRange(counts[names[i]] / (double)players, expected[i] - 0.015, expected[i] + 0.015);
        }

        // Players outside the test make up the rest: none at share 1, half at 0.5 and 0.7 at 0.3.
        Assert.InRange(none / (double)players, 1 - expected.Sum() - 0.015, 1 - expected.Sum() + 0.015);
    }

    [Fact]
    public void APlayerPassedOverAtTheFirstActiveLaunchIsNeverEnrolledLater()
    {
        var rig = Rig();
        // A share of 0 enrols nobody, yet this launch still counts as the first active one and
        // sets the flag read below.
        Controller(rig, 0f).Initialize(Settings(0f, true, "A", "B"));
        Assert.Equal(string.Empty, Controller(rig, 0f).CurrentCohort);
        Assert.Equal(1, rig.Scene.Settings.GetInt(ABTestController.IsFirstAppLaunchPrefKey));

        var later = Controller(rig, 0f);
        // Share 1 with draw 0 would give A to a new player, so the empty result comes from the
        // stored flag alone.
        later.Initialize(Settings(1f, true, "A", "B"));
        Assert.Equal(string.Empty, later.CurrentCohort);
    }

    [Fact]
    public void APlayerWhoseFirstLaunchesFoundNoActiveTestIsEnrolledAtTheFirstThatDoes()
    {
        var rig = Rig();
        Controller(rig, 0f).Initialize(Settings(1f, false, "A"));
        // A launch without an active test leaves the flag unwritten, which keeps the player's one
        // chance of enrolment open.
        Assert.False(rig.Scene.Settings.HasKey(ABTestController.IsFirstAppLaunchPrefKey));
        var c = Controller(rig, 0f);
        c.Initialize(Settings(1f, true, "A"));
        Assert.Equal("A", c.CurrentCohort);
    }

    [Fact]
    public void AStoredCohortIsClearedByANewAppVersionAndNotGivenAgain()
    {
        var rig = Rig(version: "1.0");
        Controller(rig, 0f).Initialize(Settings(1f, true, "A", "B"));
        // This controller is never initialised, so the cohort it reports can only come from the
        // stored preferences.
        Assert.Equal("A", Controller(rig, 0f).CurrentCohort);

        rig.Scene.Device.AppVersion = "1.1";
        var c = Controller(rig, 0f);
        c.Initialize(Settings(1f, true, "A", "B"));
        // The version change clears the cohort but not the first-launch flag, so the same draw
        // does not enrol the player again.
        Assert.Equal(string.Empty, c.CurrentCohort);
        Assert.Equal("1.1", rig.Scene.Settings.GetString(ABTestController.VersionPrefKey));
    }

    [Fact]
    public void AStoredCohortThatStoppedRunningHereIsClearedUnderTheSameVersion()
    {
        var rig = Rig();
        Controller(rig, 0f).Initialize(Settings(1f, true, "A", "B"));
        var settings = Settings(1f, true, "A", "B");
        // B is still active here and a draw of 0 would now pick it, so the empty result shows that
        // the player is not moved to another cohort.
        settings.abCohorts[0].isActiveOnAndroid = false;
        var c = Controller(rig, 0f);
        c.Initialize(settings);
        Assert.Equal(string.Empty, c.CurrentCohort);
    }

    [Fact]
    public void OutsideTheActiveCountriesAValidCohortStaysButNobodyNewIsEnrolled()
    {
        var rig = Rig("en-US");
        Controller(rig, 0f).Initialize(Settings(1f, true, "A"));
        rig.Scene.Device.Locale = "fr-FR";
        var c = Controller(rig, 0f);
        c.Initialize(Settings(1f, true, "A"));
        Assert.Equal("A", c.CurrentCohort);
        // IsActive follows the present country while CurrentCohort follows the stored choice, so
        // the two may disagree.
        Assert.False(c.IsActive);

        var fresh = Controller(Rig("fr-FR"), 0f);
        fresh.Initialize(Settings(1f, true, "A"));
        Assert.Equal(string.Empty, fresh.CurrentCohort);
    }

    [Theory]
    [InlineData("")]
    [InlineData("en")]
    [InlineData("C")]
    [InlineData("en-XX")]
    [InlineData("es-419")]
    [InlineData("en_GB.UTF-8")]
    public void ADeviceCountryThatIsMissingOrUnknownLeavesTheTestInactive(string locale)
    {
        var rig = Rig(locale);
        var c = Controller(rig, 0f);
        var settings = Settings(1f, true, "A");
        var ex = Record.Exception(() => c.Initialize(settings));
        Assert.Null(ex);
        // The last locale is the counter-example: its encoding suffix is dropped and GB remains,
        // which is an active country. The others have no region, or one such as XX or 419 that is
        // not in the country table.
        Assert.Equal(locale == "en_GB.UTF-8", c.IsActive);
        Assert.Equal(locale == "en_GB.UTF-8" ? "A" : string.Empty, c.CurrentCohort);
    }

    [Theory]
    [InlineData("en-US", "US")]
    [InlineData("pt_BR", "BR")]
    [InlineData("es-419", "419")]
    [InlineData("zh-Hans-CN", "CN")]
    [InlineData("en", "")]
    [InlineData(null, "")]
    public void TheCountryIsTheRegionPartOfTheLocale(string? locale, string country) =>
        Assert.Equal(country, ABTestController.CountryFromLocale(locale));

    [Fact]
    public void TheIosBranchReadsTheIosSettingsAndFlags()
    {
        // The platform is switched before the controller is built and initialised, and the scope
        // ends with the test.
        using var ios = DevicePlatform.Use(MobilePlatform.IOS);
        var settings = Settings(1f, true, "A", "B");
        settings.abCohorts[0].isActiveOnIOS = true;
        settings.iosSettings = new PlatformSettings { userPercentForTest = 1f, activeCountryCodes = [Helper.Countries.US] };
        // With both cohorts active a draw of 0.9 would give B. Only A carries the iOS flag, so A
        // has the whole range.
        var c = Controller(Rig(), 0.9f);
        c.Initialize(settings);
        Assert.Equal(new[] { "A" }, c.ActiveCohorts);
        Assert.Equal("A", c.CurrentCohort);
    }

    [Fact]
    public void TheCohortIsReadAsTheGamesEnumerationWithTheMarkedDefault()
    {
        // The boundaries are 1/3, 2/3 and 1, so a draw of 0.5 lands on the second cohort.
        var rig = Rig();
        var c = Controller(rig, 0.5f);
        c.Initialize(Settings(1f, true, "Control", "FastKnives", "SlowKnives"));
        Assert.Equal("FastKnives", c.CurrentCohort);
        Assert.Equal(TestCohort.FastKnives, c.GetPlayerCohort<TestCohort>());

        // This controller finds FastKnives stored on the shared rig, but with the test switched
        // off the marked default is returned.
        var inactive = Controller(rig, 0.5f);
        inactive.Initialize(Settings(1f, false, "Control", "FastKnives", "SlowKnives"));
        Assert.Equal(TestCohort.Control, inactive.GetPlayerCohort<TestCohort>());
    }

    [Fact]
    public void RebuildingTheCohortsTwiceKeepsTheFlagsAuthoredBetweenRuns()
    {
        var s = new ABTestSettings();
        Assert.Equal(ABCreateResult.Success, s.CreateABCohorts(typeof(TestCohort)));
        Assert.Equal(new[] { "No Debug", "Control", "FastKnives", "SlowKnives" }, s.cohortNamesForDebug);
        Assert.True(s.abCohorts[0].isRequired);
        // The flags go on different entries and different platforms, so a rebuild that lost or
        // mixed them would show.
        s.abCohorts[1].isActiveOnAndroid = true;
        s.abCohorts[2].isActiveOnIOS = true;
        s.CreateABCohorts(typeof(TestCohort));
        Assert.True(s.abCohorts[1].isActiveOnAndroid);
        Assert.True(s.abCohorts[2].isActiveOnIOS);
        Assert.False(s.abCohorts[0].isActiveOnAndroid);
    }

    /// <summary>Missing, broken, null, or with a broken UTF-8 character (written as "\u0001", stored as the byte 0xFF).</summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{ \"isActive\": true, \"abCohorts\": [ ")]
    [InlineData("null")]
    [InlineData("{ \"isActive\": true, \"cohortNamesForDebug\": [ \"No \u0001 Debug\" ] }")]
    public void AMissingOrMalformedSettingsAssetLeavesAnInactiveController(string? content)
    {
        using var host = TestHost.Enter();
        using var folder = new TempFolder();
        var previous = SettingsAssets.Root;
        var previousOverride = SettingsAssets.OverrideRoot;
        // Both roots are replaced so that the load looks in the temporary folder alone.
        SettingsAssets.Root = folder.Path;
        SettingsAssets.OverrideRoot = null;
        try
        {
            string? file = null;
            if (content is not null)
            {
                file = folder.Write("ABTestSettings.json", string.Empty);
                // The broken byte has to be put in after encoding, because a string always encodes
                // to valid UTF-8. U+0001 encodes to the single byte 1, so swapping that byte for
                // 0xFF touches nothing else.
                File.WriteAllBytes(file, System.Text.Encoding.UTF8.GetBytes(content).Select(b => b == 1 ? (byte)0xFF : b).ToArray());
            }

            var rig = Rig();
            var c = Controller(rig, 0f);
            using var scope = new LogLevelScope(LogLevel.Error);
            using var log = Log.Capture();
            Assert.Null(Record.Exception(c.Initialize));
            Assert.False(c.IsActive);
            Assert.Equal(string.Empty, c.CurrentCohort);
            Assert.Contains(log.Messages, l => l.Contains("ABTestSettings", StringComparison.Ordinal));
            Assert.DoesNotContain(log.Entries, e => e.Level == Tovenrik.Runtime.Diagnostics.LogLevel.Exception);
            if (content is null)
            {
                Assert.Contains(log.Messages, l => l.Contains(ABTestController.MissingSettingsMessage, StringComparison.Ordinal));
            }
            else
            {
                Assert.Contains(log.Messages, l => l.Contains($"settings asset 'ABTestSettings' ({file}(1,", StringComparison.Ordinal));
            }
        }
        finally
        {
            // The roots are static, so leaving them changed would send later tests to a folder
            // that is gone.
            SettingsAssets.Root = previous;
            SettingsAssets.OverrideRoot = previousOverride;
        }
    }

    [Fact]
    public void TheShippedSettingsAssetHasTheTestSwitchedOff()
    {
        var loaded = SettingsAssets.Load<ABTestSettings>(ABTestController.SettingsFileName);
        // A failed load also leaves the controller inactive, so the load is checked first to prove
        // that the asset itself switches the test off.
        Assert.True(loaded.Ok, loaded.Error);
        Assert.False(loaded.Value!.isActive);
        var c = Controller(Rig(), 0f);
        c.Initialize();
        Assert.False(c.IsActive);
        Assert.Equal(string.Empty, c.CurrentCohort);
    }

    [Fact]
    public void CountriesInAnAssetAreReadFromTheirNumbers()
    {
        using var host = TestHost.Enter();
        using var folder = new TempFolder();
        var previous = SettingsAssets.Root;
        SettingsAssets.Root = folder.Path;
        try
        {
            // Country 235 is GB, which matches the en-GB rig below. One cohort with share 1 takes
            // the draw of 0.3.
            folder.Write("ABTestSettings.json", """
                { "isActive": true,
                  "abCohorts": [ { "isActiveOnIOS": false, "isActiveOnAndroid": true, "cohortName": "A", "isRequired": true } ],
                  "androidSettings": { "userPercentForTest": 1, "activeCountryCodes": [ 235 ] } }
                """);
            var c = Controller(Rig("en-GB"), 0.3f);
            c.Initialize();
            Assert.True(c.IsActive);
            Assert.Equal("A", c.CurrentCohort);
        }
        finally
        {
            SettingsAssets.Root = previous;
        }
    }
}
