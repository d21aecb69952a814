
using Tovenrik.Runtime;

namespace Tovenrik.MarketingSDK;

/// <summary>
/// Adapter to one ad service. A platform reports in this vocabulary: a load ends with a load-finished report; a show of
/// an interstitial or rewarded ad that cannot start ends with a missed opportunity (and no close); a show that started
/// ends with a show-finished report (success false when the ad failed while displayed). Reports are raised on the main
/// thread. The text argument of every event is the ad-unit identifier.
/// </summary>
public abstract class AdPlatformBase : PlatformBase
{
    protected AdPlatformBase(Component monoHandler, Settings settings)
        : base(monoHandler, settings)
    {
    }

    /// <summary>A rewarded ad is on screen.</summary>
    public bool IsRewardedActive { get; private set; }

    /// <summary>The reward of the rewarded ad on screen has been earned.</summary>
    protected bool IsRewardEarned { get; private set; }

    public event Action<string>? OnBannerLoadRequest;

    public event Action<string, bool>? OnBannerLoaded;

    public event Action<string>? OnBannerShowed;

    public event Action<string>? OnBannerClicked;

    public event Action<string, AdInfo>? OnBannerImpression;

    public event Action<string>? OnInterstitialLoadRequest;

    public event Action<string, bool>? OnInterstitialLoaded;

    public event Action<string>? OnInterstitialMissedOpportunity;

    public event Action<string>? OnInterstitialShowed;

    public event Action<string>? OnInterstitialClicked;

    public event Action<string, bool>? OnInterstitialClosed;

    public event Action<string, AdInfo>? OnInterstitialImpression;

    public event Action<string>? OnRewardedLoadRequest;

    public event Action<string, bool>? OnRewardedLoaded;

    public event Action<string>? OnRewardedMissedOpportunity;

    public event Action<string>? OnRewardedShowed;

    public event Action<string>? OnRewardedClicked;

    public event Action<string, bool, bool>? OnRewardedClosed;

    public event Action<string, AdInfo>? OnRewardedImpression;

    /// <summary>The platform's identifier, passed with every ad-manager event.</summary>
    public abstract string PlatformID { get; protected set; }

    /// <summary>Starts the outside service; calls <see cref="PlatformBase.InitializeFinished"/> when ready.</summary>
    public abstract void Initialize(bool dataSharable);

    public abstract void DataSharableChanged(bool dataSharable);

    public virtual void ApplicationPauseChanged(bool pause)
    {
    }

    public virtual void ImmediateGuiPass()
    {
    }

    /// <summary>Opens the service's own debugging screen.</summary>
    public virtual void ShowDebugger()
    {
    }

    public abstract void LoadBanner();

    public abstract void ShowBanner();

    public abstract void HideBanner();

    /// <summary>The banner's height in screen pixels.</summary>
    public abstract float GetBannerHeight();

    public abstract void LoadInterstitial();

    public abstract bool IsInterstitialAvailable();

    public abstract void ShowInterstitial();

    public abstract void LoadRewarded();

    public abstract bool IsRewardedAvailable();

    public abstract void ShowRewarded();

    /// <summary>
    /// Whether the screen is a tablet's: the longer side (pixels) is at least 800 and, on iOS or Android, the diagonal
    /// in inches at the screen's dots per inch is at least 6.5. Without a known density the answer is false.
    /// </summary>
    public static bool IsTablet(int width, int height, float dpi, bool isMobile)
    {
        var longer = width > height ? width : height;
        if (longer < 800 || !isMobile || !(dpi > 0))
        {
            return false;
        }

        var w = width / dpi;
        var h = height / dpi;
        return MathF.Sqrt((w * w) + (h * h)) >= 6.5f;
    }

    protected void BannerLoadRequested(string u) => OnBannerLoadRequest?.Invoke(u);

    protected void BannerLoadFinished(string u, bool success) => OnBannerLoaded?.Invoke(u, success);

    protected void BannerShowed(string u) => OnBannerShowed?.Invoke(u);

    protected void BannerClicked(string u) => OnBannerClicked?.Invoke(u);

    protected void BannerImpression(string u, AdInfo info) => OnBannerImpression?.Invoke(u, info);

    protected void InterstitialLoadRequested(string u) => OnInterstitialLoadRequest?.Invoke(u);

    protected void InterstitialLoadFinished(string u, bool success) => OnInterstitialLoaded?.Invoke(u, success);

    protected void InterstitialMissedOpportunity(string u) => OnInterstitialMissedOpportunity?.Invoke(u);

    protected void InterstitialShowed(string u) => OnInterstitialShowed?.Invoke(u);

    protected void InterstitialClicked(string u) => OnInterstitialClicked?.Invoke(u);

    protected void InterstitialShowFinished(string u, bool success) => OnInterstitialClosed?.Invoke(u, success);

    protected void InterstitialImpression(string u, AdInfo info) => OnInterstitialImpression?.Invoke(u, info);

    protected void RewardedLoadRequested(string u) => OnRewardedLoadRequest?.Invoke(u);

    protected void RewardedLoadFinished(string u, bool success) => OnRewardedLoaded?.Invoke(u, success);

    protected void RewardedMissedOpportunity(string u) => OnRewardedMissedOpportunity?.Invoke(u);

    protected void RewardedShowed(string u) => OnRewardedShowed?.Invoke(u);

    protected void RewardedClicked(string u) => OnRewardedClicked?.Invoke(u);

    protected void RewardedImpression(string u, AdInfo info) => OnRewardedImpression?.Invoke(u, info);

    protected void RewardedShowStarted()
    {
        IsRewardedActive = true;
        IsRewardEarned = false;
    }

    protected void RewardEarned() => IsRewardEarned = true;

    protected void RewardedShowFinished(string u, bool success, bool rewardEarned)
    {
        IsRewardedActive = false;
        IsRewardEarned = false;
        OnRewardedClosed?.Invoke(u, success, rewardEarned);
    }

    /// <summary><see cref="IsTablet(int, int, float, bool)"/> for the host's screen and the library's platform check (always a phone platform).</summary>
    protected bool IsTablet()
    {
        var screen = MonoHandler.Scene.Screen;
        return IsTablet(screen.Width, screen.Height, screen.Dpi, isMobile: true);
    }
}
