using System.Numerics;
using Tovenrik.Runtime;

namespace Tovenrik.MarketingSDK.Dummy.Ads;

/// <summary>
/// The placeholder ad platform: ready at once, every load succeeds, and with <see cref="Settings.ShowDummyAds"/> on it
/// shows the library's placeholder ad screens. With <see cref="Settings.ReportDummyAdEvents"/> on it reports as a
/// mediated platform does, under <see cref="Settings.DummyAdMediationName"/>: each load is requested before it
/// finishes, and each show is followed by its impression (revenue 0 from the network "placeholder").
/// </summary>
public sealed class DummyAdPlatform : AdPlatformBase
{
    public const string BannerAdUnitID = "DummyBanner";
    public const string InterstitialAdUnitID = "DummyInterstitial";
    public const string RewardedAdUnitID = "DummyRewarded";

    /// <summary>The network the impressions of <see cref="Settings.ReportDummyAdEvents"/> come from.</summary>
    public const string ImpressionNetworkName = "placeholder";

    /// <summary>Banner size on phones (density-independent pixels).</summary>
    public Vector2 BannerPhoneSize = new(320f, 50f);

    /// <summary>Banner size on tablets (density-independent pixels).</summary>
    public Vector2 BannerTabletSize = new(728f, 90f);

    private DummyBannerAd? _dummyBannerAd;
    private DummyInterstitialAd? _dummyInterstitialAd;
    private DummyRewardedAd? _dummyRewardedAd;

    public DummyAdPlatform(Component monoHandler, Settings settings)
        : base(monoHandler, settings)
    {
        if (settings.ReportDummyAdEvents && !string.IsNullOrEmpty(settings.DummyAdMediationName))
        {
            PlatformID = settings.DummyAdMediationName;
        }
    }

    public override string PlatformID { get; protected set; } = "Dummy";

    /// <summary>The placeholder screens, when created.</summary>
    public DummyBannerAd? BannerScreen => _dummyBannerAd;

    public DummyInterstitialAd? InterstitialScreen => _dummyInterstitialAd;

    public DummyRewardedAd? RewardedScreen => _dummyRewardedAd;

    /// <summary>Lower edge of the screen's safe area in pixels; the desktop has no inset.</summary>
    public float SafeAreaBottom { get; set; }

    public override void Initialize(bool dataSharable)
    {
        if (Settings.ShowDummyAds)
        {
            _dummyBannerAd ??= Create<DummyBannerAd>(Settings.DummyBannerAdTemplate);
            _dummyInterstitialAd ??= Create<DummyInterstitialAd>(Settings.DummyInterstitialAdTemplate);
            _dummyRewardedAd ??= Create<DummyRewardedAd>(Settings.DummyRewardedAdTemplate);
        }

        InitializeFinished();
    }

    public override void DataSharableChanged(bool dataSharable)
    {
    }

    /// <summary>The placeholder banner is always there: the load is reported at once as a success.</summary>
    public override void LoadBanner()
    {
        if (Reports)
        {
            BannerLoadRequested(BannerAdUnitID);
        }

        BannerLoadFinished(BannerAdUnitID, true);
    }

    public override void ShowBanner()
    {
        BannerShowed(BannerAdUnitID);
        if (Reports)
        {
            BannerImpression(BannerAdUnitID, Impression(BannerAdUnitID, AdType.Banner));
        }

        _dummyBannerAd?.ShowAd(150f);
    }

    public override void HideBanner() => _dummyBannerAd?.HideAd();

    /// <summary>The banner's height in screen pixels: its size in density-independent pixels times density / 160, plus the safe area's lower edge.</summary>
    public override float GetBannerHeight()
    {
        var size = IsTablet() ? BannerTabletSize : BannerPhoneSize;
        return (size.Y * MonoHandler.Scene.Screen.Dpi / 160f) + SafeAreaBottom;
    }

    public override void LoadInterstitial()
    {
        if (Reports)
        {
            InterstitialLoadRequested(InterstitialAdUnitID);
        }

        InterstitialLoadFinished(InterstitialAdUnitID, true);
    }

    public override bool IsInterstitialAvailable() => true;

    public override void ShowInterstitial()
    {
        InterstitialShowed(InterstitialAdUnitID);
        if (Reports)
        {
            InterstitialImpression(InterstitialAdUnitID, Impression(InterstitialAdUnitID, AdType.Interstitial));
        }

        if (_dummyInterstitialAd is null)
        {
            InterstitialShowFinished(InterstitialAdUnitID, true);
            return;
        }

        _dummyInterstitialAd.ShowAd(() => InterstitialShowFinished(InterstitialAdUnitID, true));
    }

    public override void LoadRewarded()
    {
        if (Reports)
        {
            RewardedLoadRequested(RewardedAdUnitID);
        }

        RewardedLoadFinished(RewardedAdUnitID, true);
    }

    public override bool IsRewardedAvailable() => true;

    public override void ShowRewarded()
    {
        RewardedShowed(RewardedAdUnitID);
        if (Reports)
        {
            RewardedImpression(RewardedAdUnitID, Impression(RewardedAdUnitID, AdType.Rewarded));
        }

        if (_dummyRewardedAd is null)
        {
            RewardedShowFinished(RewardedAdUnitID, true, true);
            return;
        }

        RewardedShowStarted();
        _dummyRewardedAd.ShowAd(earned =>
        {
            if (earned)
            {
                RewardEarned();
            }

            RewardedShowFinished(RewardedAdUnitID, true, earned);
        });
    }

    private bool Reports => Settings.ReportDummyAdEvents;

    private static AdInfo Impression(string unit, AdType type) => new(unit, ImpressionNetworkName, unit, ImpressionNetworkName, 0.0, type);

    private T? Create<T>(Template? template)
        where T : Component
    {
        if (template is null)
        {
            return null;
        }

        var root = MonoHandler.Scene.Instantiate(template);
        var screen = root.GetComponent<T>() ?? root.GetComponentInChildren<T>(includeInactive: true);
        if (screen is null)
        {
            SDKLog.Error($"The template '{template.Name}' has no {typeof(T).Name}.", "DummyAdPlatform");
        }

        return screen;
    }
}
