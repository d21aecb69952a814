
/*
 * Stands in for a real ad network so a test can drive both sides of the AdPlatformBase contract.
 * The overridden commands do no ad work: they append a line of text to Calls in the order
 * received. The remaining public methods go the other way, forwarding to the reporting methods
 * inherited from the base, as a network callback would. Reports carry fixed unit IDs, "B" for
 * banner, "I" for interstitial and "R" for rewarded, so expected values can be written out
 * literally.
 */
using Tovenrik.Runtime;

namespace Tovenrik.MarketingSDK.Tests.Ads;

/// <summary>An ad platform the test drives: it records the manager's calls and reports what the test tells it to.</summary>
public sealed class ScriptedAdPlatform(Component monoHandler, Settings settings) : AdPlatformBase(monoHandler, settings)
{
    public List<string> Calls { get; } = new();

    /// <summary>
    /// Set to false to take the path where no interstitial is available; IsRewardedAvailable has no
    /// such switch and answers true.
    /// </summary>
    public bool InterstitialReady { get; set; } = true;

    public override string PlatformID { get; protected set; } = "Scripted";

    /// <summary>
    /// Needed because the PlatformID setter is protected and a test can't assign it directly.
    /// </summary>
    public void SetId(string id) => PlatformID = id;

    public override void Initialize(bool dataSharable) => Calls.Add($"Initialize({dataSharable})");

    public override void DataSharableChanged(bool dataSharable) => Calls.Add($"DataSharableChanged({dataSharable})");

    public override void ApplicationPauseChanged(bool pause) => Calls.Add($"Pause({pause})");

    public override void LoadBanner() => Calls.Add("LoadBanner");

    public override void ShowBanner() => Calls.Add("ShowBanner");

    public override void HideBanner() => Calls.Add("HideBanner");

    /// <summary>
    /// Queries such as this one leave no line in Calls, so a test can compare the list with
    /// commands alone.
    /// </summary>
    public override float GetBannerHeight() => 42f;

    public override void LoadInterstitial() => Calls.Add("LoadInterstitial");

    public override bool IsInterstitialAvailable() => InterstitialReady;

    public override void ShowInterstitial() => Calls.Add("ShowInterstitial");

    public override void LoadRewarded() => Calls.Add("LoadRewarded");

    public override bool IsRewardedAvailable() => true;

    public override void ShowRewarded() => Calls.Add("ShowRewarded");

    public void Ready() => InitializeFinished();

    public void BannerLoaded(bool ok) => BannerLoadFinished("B", ok);

    public void InterstitialLoaded(bool ok) => InterstitialLoadFinished("I", ok);

    public void RewardedLoaded(bool ok) => RewardedLoadFinished("R", ok);

    public void InterstitialMissed() => InterstitialMissedOpportunity("I");

    public void InterstitialShown() => InterstitialShowed("I");

    public void InterstitialClosed(bool ok) => InterstitialShowFinished("I", ok);

    public void RewardedMissed() => RewardedMissedOpportunity("R");

    public void RewardedShown() => RewardedShowed("R");

    public void RewardedClosed(bool ok, bool earned) => RewardedShowFinished("R", ok, earned);

    public void RewardedStart() => RewardedShowStarted();

    public void Earn() => RewardEarned();

    public bool EarnedNow => IsRewardEarned;

    /// <summary>
    /// The info carries unit ID "U" while the report beside it passes "B", "I" or "R", so an
    /// assertion can tell which of the two was used. Any type other than Banner and Interstitial is
    /// reported as rewarded.
    /// </summary>
    public void Impression(AdType type)
    {
        var info = new AdInfo("U", "Net", "P", "C", 0.01, type);
        switch (type)
        {
            case AdType.Banner: BannerImpression("B", info); break;
            case AdType.Interstitial: InterstitialImpression("I", info); break;
            default: RewardedImpression("R", info); break;
        }
    }

    public void Clicks()
    {
        BannerClicked("B");
        InterstitialClicked("I");
        RewardedClicked("R");
    }

    public void LoadRequests()
    {
        BannerLoadRequested("B");
        InterstitialLoadRequested("I");
        RewardedLoadRequested("R");
    }
}
