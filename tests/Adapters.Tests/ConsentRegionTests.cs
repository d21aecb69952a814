/*
 * Checks how a country is read from a locale and how it decides whether the consent rules apply.
 * Most tests choose the service's region source and then call Answer, which sets the device locale
 * and runs the adapter once. Without such a choice the service answers Unknown whatever the locale
 * is. The last test starts the whole game twice on one settings store, to follow the answer from
 * the panel into the next start.
 */
using KitchenFling.Game.Flow;
using Tovenrik.MarketingSDK.ConsentRegion;
using Tovenrik.Runtime.Storage;
using Tovenrik.Runtime;
using Tovenrik.Services.ConsentRegion;

namespace Tovenrik.MarketingSDK.Adapters.Tests;

/// <summary>The consent-region stand-in answers from the country of the system's locale, or from a named one.</summary>
[Collection(RemoteValuesCollection.Name)]
public sealed class ConsentRegionTests
{
    /// <summary>
    /// Great Britain, Switzerland and Norway are among the countries where consent applies. The
    /// last row has no country at all, and that counts as applying, so the player is asked.
    /// </summary>
    public static TheoryData<string, string, GDPRComplianceResult> Cultures => new()
    {
        // culture (as the runtime names it), the same as POSIX locale variables give it, the answer
        { "de-DE", "de_DE.UTF-8", GDPRComplianceResult.Applies },
        { "fr-FR", "fr_FR.UTF-8", GDPRComplianceResult.Applies },
        { "en-GB", "en_GB.UTF-8", GDPRComplianceResult.Applies },
        { "de-CH", "de_CH.UTF-8", GDPRComplianceResult.Applies },
        { "nb-NO", "nb_NO.UTF-8", GDPRComplianceResult.Applies },
        { "en-US", "en_US.UTF-8", GDPRComplianceResult.DoesNotApply },
        { "ja-JP", "ja_JP.UTF-8", GDPRComplianceResult.DoesNotApply },
        { string.Empty, "C.UTF-8", GDPRComplianceResult.Applies },
    };

    [Theory]
    [MemberData(nameof(Cultures))]
    public void TheSystemsCountryDecidesAndNoCountryMeansThePlayerIsAsked(string culture, string lang, GDPRComplianceResult expected)
    {
        using var rig = new ServiceRig();
        ConsentRegionService.UseSystemRegion();
        Assert.Equal(expected, Answer(rig, culture));

        // On Linux the program runs without culture data and reads the locale from the POSIX variables.
        var fromEnvironment = DeviceInfo.SystemLocale(string.Empty, v => v == "LANG" ? lang : null);
        // The second answer uses a new adapter on the same rig; the region source chosen above
        // still holds.
        Assert.Equal(expected, Answer(rig, fromEnvironment));
    }

    /// <summary>
    /// The first two rows pair a region with a locale that would give the opposite answer, so a
    /// pass proves which one won. With "none" the en-US locale is ignored too, and having no
    /// country means consent applies.
    /// </summary>
    [Theory]
    [InlineData("US", "de-DE", GDPRComplianceResult.DoesNotApply)]
    [InlineData("IS", "en-US", GDPRComplianceResult.Applies)]
    [InlineData("none", "en-US", GDPRComplianceResult.Applies)]
    public void ANamedRegionWinsOverTheSystems(string region, string culture, GDPRComplianceResult expected)
    {
        using var rig = new ServiceRig();
        ConsentRegionService.UseCountry(region);
        Assert.Equal(expected, Answer(rig, culture));
    }

    [Fact]
    public void UntilTheProgramSaysWhereToLookTheStandInDoesNotAskAndAnswersNotKnown()
    {
        using var rig = new ServiceRig();
        Assert.Equal(GDPRComplianceResult.Unknown, Answer(rig, "de-DE"));
        // The unasked query still leaves exactly one record, which says why there was no answer.
        Assert.Equal("not asked", (string?)Records.Of(ConsentRegionService.RecordName).Single()["source"]);
    }

    /// <summary>
    /// The script in "zh-Hans-CN" is skipped, a numeric region such as 419 is accepted, and the
    /// encoding and modifier after "de_AT" are ignored. A language alone, an empty text and null
    /// give null.
    /// </summary>
    [Theory]
    [InlineData("de-DE", "DE")]
    [InlineData("zh-Hans-CN", "CN")]
    [InlineData("es-419", "419")]
    [InlineData("de_AT.ISO-8859-1@euro", "AT")]
    [InlineData("de", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void TheCountryIsTheLocalesRegionSubtag(string? locale, string? country) => Assert.Equal(country, ConsentRegionService.CountryOf(locale));

    [Fact]
    public void AFreshStartInAConsentRegionShowsThePanelAndTheAnswerIsKeptForTheNextStart()
    {
        var store = SettingsStore.InMemory();
        // The first game is disposed at the end of this block, before the second starts; only the
        // store passes from one to the other.
        using (var first = StartIn(store))
        {
            first.Host.StepUntil("the consent panel", () => first.Scene.Find("AcceptButton") is { ActiveInHierarchy: true });
            first.Host.Tap("AcceptButton");
            first.Host.StepUntil("the menu", () => first.Manager.CurrentGameState == GameState.Menu, 10);
            Assert.Equal(ConsentStatus.Accepted, MarketingSDK.DataCollectionManager.GDPRConsentStatus);
        }

        // Nothing is tapped this time, so reaching the menu shows that the stored answer was
        // enough.
        using var second = StartIn(store);
        second.Host.StepUntil("the menu", () => second.Manager.CurrentGameState == GameState.Menu, 10);
        Assert.Null(second.Scene.Find("AcceptButton"));
        Assert.Equal(ConsentStatus.Accepted, MarketingSDK.DataCollectionManager.GDPRConsentStatus);
        Assert.True(MarketingSDK.DataCollectionManager.IsDataSharable);
    }

    private static ServicesGame StartIn(SettingsStore store) =>
        new("""{ "latencySeconds": 0.5, "mode": "ok", "values": {} }""", store: store, prepare: (scene, _) =>
        {
            ConsentRegionService.UseSystemRegion();
            scene.Device.Locale = "de-DE";
        });

    /// <summary>
    /// The handler is attached before Initialize because the answer is raised during that call,
    /// with no frame stepped. If none arrives, the final assert fails.
    /// </summary>
    private static GDPRComplianceResult Answer(ServiceRig rig, string locale)
    {
        rig.Scene.Device.Locale = locale;
        var platform = new SystemRegionGDPRPlatform(rig.Handler, rig.Settings);
        GDPRComplianceResult? answer = null;
        platform.OnGDPRComplianceResult += r => answer = r;
        platform.Initialize();
        return Assert.NotNull(answer);
    }
}
