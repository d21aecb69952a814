using Tovenrik.MarketingSDK;
using Tovenrik.Runtime;

namespace KitchenFling.Game.Tests.Flow;

/// <summary>
/// An ad platform whose rewarded ads start, say the reward was earned, and then fail while displayed (the completion
/// callback hears "earned", the show itself did not finish).
/// </summary>
public sealed class FailingRewardedAdPlatform : AdPlatformBase
{
    public const string Unit = "failing-rewarded";

    public FailingRewardedAdPlatform(Component monoHandler, Settings settings)
        : base(monoHandler, settings)
    {
    }

    public override string PlatformID { get; protected set; } = "Failing";

    public int RewardedShows { get; private set; }

    public override void Initialize(bool dataSharable) => InitializeFinished();

    public override void DataSharableChanged(bool dataSharable)
    {
    }

    public override void LoadBanner()
    {
    }

    public override void ShowBanner()
    {
    }

    public override void HideBanner()
    {
    }

    public override float GetBannerHeight() => 0f;

    public override void LoadInterstitial() => InterstitialLoadFinished(Unit, true);

    public override bool IsInterstitialAvailable() => true;

    public override void ShowInterstitial() => InterstitialMissedOpportunity(Unit);

    public override void LoadRewarded() => RewardedLoadFinished(Unit, true);

    public override bool IsRewardedAvailable() => true;

    public override void ShowRewarded()
    {
        RewardedShows++;
        RewardedShowed(Unit);
        RewardedShowStarted();
        RewardEarned();
        RewardedShowFinished(Unit, false, true);
    }
}
