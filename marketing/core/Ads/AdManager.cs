/*
 * Connects the game to a single ad adapter: the constructor creates the adapter and subscribes to
 * its reports, Initialize starts it, and its ready report begins the first banner, interstitial
 * and rewarded loads. After that the reports drive the work: a loaded banner is shown, a failed
 * full-screen load is tried again through a delayed routine on the host component, and a closed
 * full-screen ad leads to the next load. Show calls store the caller's callback, and for rewarded
 * ads the origin, in fields that the later reports read, so the latest show call of a format
 * determines what those reports use.
 */
using System.Collections;
using System.Globalization;
using Tovenrik.Runtime;

namespace Tovenrik.MarketingSDK;

/// <summary>
/// The single entry point for advertising. Loads banner, interstitial and rewarded ads once its platform is ready,
/// reloads full-screen formats after every show, retries failed loads after 2, 4, 8 … 64 seconds of game time, keeps
/// a minimum time between interstitials (the cooldown, on unscaled time), and re-raises every platform report as an
/// event carrying the platform's identifier (p) and the ad-unit identifier (u); rewarded events also carry the origin (o).
/// </summary>
public sealed class AdManager : ManagerBase
{
    /// <summary>Full type name of the placeholder ad platform, the fallback of the factory.</summary>
    public const string DummyPlatformTypeName = "Tovenrik.MarketingSDK.Dummy.Ads.DummyAdPlatform";

    /// <summary>Longest retry delay, as a power of two (2^6 = 64 seconds).</summary>
    public const int MaxRetryExponent = 6;

    /// <summary>
    /// Null when the factory could create neither type; state queries and pass-through calls then
    /// do nothing or return false, while load and show calls throw through RequiredPlatform.
    /// </summary>
    private readonly AdPlatformBase? adPlatform;
    /// <summary>
    /// Unscaled time at which the cooldown last restarted: at construction, when an interstitial
    /// closes, when a reward is earned, or on an explicit reset. The start of a show does not set
    /// it.
    /// </summary>
    private double _interstitialLastShowTime;
    private int _interstitialRetryAttempt;
    private int _rewardedRetryAttempt;
    /// <summary>
    /// Set by ShowInterstitial and run by the closed or missed-opportunity report. A request turned
    /// down by the cooldown runs its own callback directly and leaves this field alone.
    /// </summary>
    private Action? _interstitialCompleteCallback;
    private Action<bool>? _rewardedCompleteCallback;
    /// <summary>
    /// Read when a report arrives, not when the handlers are subscribed, so rewarded events carry
    /// the origin of the latest ShowRewarded call.
    /// </summary>
    private string _rewardedOrigin = string.Empty;
    /// <summary>
    /// The data-sharing state last handed to the platform. It differs from _latestDataSharable only
    /// when a change arrived before the platform was ready.
    /// </summary>
    private bool _platformDataSharable;
    private bool _latestDataSharable;

    public AdManager(Component monoHandler, Settings settings)
        : base(monoHandler, settings)
    {
        InterstitialCooldown = 30f;
        InitializeTime = ManagerInitializeTime.SDKInitialize;
        InitializeDelay = -1;
        adPlatform = GenericUtilities.CreateInstanceFromTypeName<AdPlatformBase>(settings.AdPlatformTypeName, DummyPlatformTypeName, monoHandler, settings);
        // Compares the created type rather than the configured name, so it is true both for the
        // fallback and for settings that name the placeholder directly, and false when no platform
        // exists.
        IsDummy = string.Equals(adPlatform?.GetType().FullName, DummyPlatformTypeName, StringComparison.Ordinal);
        if (adPlatform is { } p)
        {
            // Subscribing here, before Initialize can be called, means no report is lost, even if
            // a platform becomes ready inside its own Initialize. The lambdas look up this
            // manager's events at the time of each report, so listeners added later are still
            // reached.
            p.OnInitializeFinished += AdPlatform_OnInitializeFinished;
            p.OnBannerLoadRequest += u => OnBannerLoadRequested?.Invoke(p.PlatformID, u);
            p.OnBannerLoaded += AdPlatform_OnBannerLoaded;
            p.OnBannerShowed += u => OnBannerShowed?.Invoke(p.PlatformID, u);
            p.OnBannerClicked += u => OnBannerClicked?.Invoke(p.PlatformID, u);
            p.OnBannerImpression += (u, i) => OnBannerImpression?.Invoke(p.PlatformID, u, i);
            p.OnInterstitialLoadRequest += u => OnInterstitialLoadRequested?.Invoke(p.PlatformID, u);
            p.OnInterstitialLoaded += AdPlatform_OnInterstitialLoaded;
            p.OnInterstitialMissedOpportunity += AdPlatform_OnInterstitialMissedOpportunity;
            p.OnInterstitialShowed += u => OnInterstitialShowed?.Invoke(p.PlatformID, u);
            p.OnInterstitialClicked += u => OnInterstitialClicked?.Invoke(p.PlatformID, u);
            p.OnInterstitialClosed += AdPlatform_OnInterstitialClosed;
            p.OnInterstitialImpression += (u, i) => OnInterstitialImpression?.Invoke(p.PlatformID, u, i);
            p.OnRewardedLoadRequest += u => OnRewardedLoadRequested?.Invoke(p.PlatformID, u);
            p.OnRewardedLoaded += AdPlatform_OnRewardedLoaded;
            p.OnRewardedMissedOpportunity += AdPlatform_OnRewardedMissedOpportunity;
            p.OnRewardedShowed += u => OnRewardedShowed?.Invoke(p.PlatformID, u, _rewardedOrigin);
            p.OnRewardedClicked += u => OnRewardedClicked?.Invoke(p.PlatformID, u, _rewardedOrigin);
            p.OnRewardedClosed += AdPlatform_OnRewardedClosed;
            p.OnRewardedImpression += (u, i) => OnRewardedImpression?.Invoke(p.PlatformID, u, _rewardedOrigin, i);
        }

        // The cooldown starts at construction, so with the default length no interstitial shows
        // during the first 30 seconds unless the settings discard the cooldown.
        _interstitialLastShowTime = Now;
        SDKLog.Info("Ad Manager created.", "AdManager");
    }

    public event Action<string, string>? OnBannerLoadRequested;

    /// <summary>
    /// Raised for successful loads only, and before the manager shows the banner.
    /// </summary>
    public event Action<string, string>? OnBannerLoaded;

    public event Action<string, string>? OnBannerShowed;

    public event Action<string, string>? OnBannerClicked;

    public event Action<string, string, AdInfo>? OnBannerImpression;

    public event Action<string, string>? OnInterstitialLoadRequested;

    public event Action<string, string>? OnInterstitialLoaded;

    public event Action<string, string>? OnInterstitialShowed;

    /// <summary>
    /// The reason is NotReady when the platform had no ad to show and DisplayFailed when a started
    /// show ended badly. A request refused by the cooldown does not raise it.
    /// </summary>
    public event Action<string, string, AdFailReason>? OnInterstitialShowFailed;

    public event Action<string, string>? OnInterstitialClicked;

    public event Action<string, string, AdInfo>? OnInterstitialImpression;

    public event Action<string, string>? OnRewardedLoadRequested;

    public event Action<string, string>? OnRewardedLoaded;

    public event Action<string, string, string>? OnRewardedShowed;

    public event Action<string, string, string, AdFailReason>? OnRewardedShowFailed;

    public event Action<string, string, string>? OnRewardedClicked;

    /// <summary>
    /// Raised after the completion callback, and only when the show both finished normally and
    /// earned the reward.
    /// </summary>
    public event Action<string, string, string>? OnRewardedRewardEarned;

    public event Action<string, string, string, AdInfo>? OnRewardedImpression;

    /// <summary>The platform is ready.</summary>
    public bool IsInitialized => adPlatform?.IsInitialized ?? false;

    /// <summary>The platform is the placeholder ad platform.</summary>
    public bool IsDummy { get; }

    /// <summary>Minimum unscaled seconds between interstitials; 30 until set.</summary>
    public float InterstitialCooldown { get; private set; }

    /// <summary>Unscaled seconds until the cooldown ends; negative once it is over.</summary>
    public float InterstitialCooldownLeft => (float)(InterstitialCooldown - (Now - _interstitialLastShowTime));

    /// <summary>The owned platform, or null when no platform type resolved.</summary>
    public AdPlatformBase? Platform => adPlatform;

    /// <summary>Consecutive failed interstitial loads.</summary>
    public int InterstitialRetryAttempt => _interstitialRetryAttempt;

    /// <summary>Consecutive failed rewarded loads.</summary>
    public int RewardedRetryAttempt => _rewardedRetryAttempt;

    /// <summary>
    /// Unscaled time keeps the cooldown running while the game slows or stops its own time scale.
    /// </summary>
    private double Now => MonoHandler.Scene.Time.UnscaledTotalTime;

    private AdPlatformBase RequiredPlatform => adPlatform ?? throw new InvalidOperationException("The ad manager has no ad platform.");

    /// <summary>The retry delay in seconds after <paramref name="attempt"/> consecutive failures: 2^min(6, attempt).</summary>
    public static float RetryDelay(int attempt) => MathF.Pow(2f, Math.Min(MaxRetryExponent, attempt));

    public override void Initialize(bool dataSharable, bool isFirstSession, DateTime firstSessionTime)
    {
        SDKLog.Info("Initializing Ad Manager.", "Initialize");
        _latestDataSharable = dataSharable;
        if (adPlatform is null)
        {
            SDKLog.Error("No ad platform could be created; ads are off (is the adapters' module registered with " + GenericUtilities.RegistrationCall + "?).", "Initialize");
            return;
        }

        // Recorded before the platform starts, so that one which finishes at once finds both flags
        // equal and is not sent the same state twice.
        _platformDataSharable = dataSharable;
        adPlatform.Initialize(dataSharable);
    }

    /// <summary>
    /// Without a platform the call is ignored rather than thrown, as is the GUI pass below.
    /// </summary>
    public override void ApplicationPauseChanged(bool pause) => adPlatform?.ApplicationPauseChanged(pause);

    public override void ImmediateGuiPass() => adPlatform?.ImmediateGuiPass();

    public void ShowBanner()
    {
        SDKLog.Info("Showing banner ad.", "ShowBanner");
        RequiredPlatform.ShowBanner();
    }

    public void HideBanner()
    {
        SDKLog.Info("Hiding banner ad.", "HideBanner");
        RequiredPlatform.HideBanner();
    }

    /// <summary>The banner's height in screen pixels.</summary>
    public float GetBannerHeight() => RequiredPlatform.GetBannerHeight();

    public void ShowDebugger() => RequiredPlatform.ShowDebugger();

    /// <summary>Sets the cooldown length (unscaled seconds, at least 0) without restarting the cooldown.</summary>
    public void SetInterstitialCooldown(float seconds)
    {
        // The negated test also rejects NaN, which "seconds < 0" would let through; a NaN cooldown
        // would never count as finished. Zero is accepted and ends the cooldown at once.
        if (!(seconds >= 0))
        {
            SDKLog.Error(string.Create(CultureInfo.InvariantCulture, $"Interstitial cooldown tried to be set as {seconds} but must be >= 0."), "SetInterstitialCooldown");
            return;
        }

        // The time already waited still counts: lowering 30 to 10 after 12 seconds leaves 10 - 12
        // = -2, so the cooldown is over immediately.
        InterstitialCooldown = seconds;
        SDKLog.Info(string.Create(CultureInfo.InvariantCulture, $"Interstitial cooldown set to {seconds}"), "SetInterstitialCooldown");
    }

    /// <summary>Restarts the cooldown now.</summary>
    public void ResetInterstitialCooldown() => _interstitialLastShowTime = Now;

    /// <summary>The cooldown is over (or discarded by the settings) and the platform has an interstitial.</summary>
    public bool IsInterstitialAvailable() => IsCooldownFinished() && RequiredPlatform.IsInterstitialAvailable();

    /// <summary>
    /// Shows an interstitial when the cooldown is over; otherwise calls <paramref name="completeCallback"/> at once.
    /// The callback also runs when the ad closes or could not show.
    /// </summary>
    public void ShowInterstitial(Action? completeCallback = null)
    {
        // Only the cooldown is checked here. If no ad is loaded, the platform answers with a
        // missed opportunity, and that handler runs the callback.
        if (IsCooldownFinished())
        {
            SDKLog.Info("Showing interstitial ad.", "ShowInterstitial");
            MarketingJournal.Add(MarketingJournal.EntryKind.InterstitialRequest, "interstitial", "shown");
            // Must be stored before the platform call, because the platform may report a missed
            // opportunity before that call returns.
            _interstitialCompleteCallback = completeCallback;
            RequiredPlatform.ShowInterstitial();
            return;
        }

        // The level check avoids building the text when nobody reads it; the listener check below
        // does the same for the journal.
        if (SDKLog.IsEnabled(LogLevel.Info))
        {
            SDKLog.Info(string.Create(CultureInfo.InvariantCulture, $"Interstitial cooldown not finished. {InterstitialCooldownLeft} seconds remaining."), "ShowInterstitial");
        }

        if (MarketingJournal.HasListeners)
        {
            MarketingJournal.Add(MarketingJournal.EntryKind.InterstitialRequest, "interstitial", string.Create(CultureInfo.InvariantCulture, $"cooling down, {InterstitialCooldownLeft:0.#} s left"));
        }

        // Runs before this method returns, so callers must be ready for a synchronous callback.
        // With a cooldown of 30 and 12 seconds elapsed, 18 remain and this path is taken.
        completeCallback?.Invoke();
    }

    /// <summary>The platform has a rewarded ad; the cooldown plays no part.</summary>
    public bool IsRewardedAvailable() => RequiredPlatform.IsRewardedAvailable();

    /// <summary>Shows a rewarded ad; <paramref name="completeCallback"/> receives whether the reward was earned. <paramref name="origin"/> names the place that offers it.</summary>
    public void ShowRewarded(Action<bool>? completeCallback, string? origin = null)
    {
        SDKLog.Info("Showing rewarded ad.", "ShowRewarded");
        _rewardedCompleteCallback = completeCallback;
        // A null origin becomes an empty string, so rewarded events never pass null. Callback and
        // origin are both set before the show, since reports may arrive during it.
        _rewardedOrigin = origin ?? string.Empty;
        RequiredPlatform.ShowRewarded();
    }

    protected override void OnDataSharableChanged(bool dataSharable)
    {
        _latestDataSharable = dataSharable;
        // Before the platform is ready the change is only remembered; the ready handler passes it
        // on. For example, starting with true and changing to false during startup sends false
        // once the platform is ready.
        if (adPlatform is { IsInitialized: true })
        {
            _platformDataSharable = dataSharable;
            adPlatform.DataSharableChanged(dataSharable);
        }
    }

    /// <summary>
    /// A remainder of exactly 0 counts as finished. The settings switch overrides the timer without
    /// changing it.
    /// </summary>
    private bool IsCooldownFinished() => InterstitialCooldownLeft <= 0 || Settings.DiscardInterstitialCooldown;

    private void AdPlatform_OnInitializeFinished()
    {
        // A change pushed while the platform was starting was held back: hand over the latest state now.
        if (_platformDataSharable != _latestDataSharable)
        {
            _platformDataSharable = _latestDataSharable;
            RequiredPlatform.DataSharableChanged(_latestDataSharable);
        }

        // The loads come after the data-sharing update so that the first ad requests are made
        // under the current state.
        LoadBanner();
        LoadInterstitial();
        LoadRewarded();
    }

    private void LoadBanner()
    {
        SDKLog.Info("Loading banner ad.", "LoadBanner");
        RequiredPlatform.LoadBanner();
    }

    private void LoadInterstitial()
    {
        SDKLog.Info("Loading interstitial ad.", "LoadInterstitial");
        RequiredPlatform.LoadInterstitial();
    }

    private void LoadRewarded()
    {
        SDKLog.Info("Loading rewarded ad.", "LoadRewarded");
        RequiredPlatform.LoadRewarded();
    }

    private void AdPlatform_OnBannerLoaded(string u, bool success)
    {
        // A failed banner load is dropped without a retry by this manager; only the full-screen
        // formats use the retry delays.
        if (!success)
        {
            return;
        }

        OnBannerLoaded?.Invoke(RequiredPlatform.PlatformID, u);
        ShowBanner();
    }

    private void AdPlatform_OnInterstitialLoaded(string u, bool success)
    {
        if (success)
        {
            // A success clears the count, so the next run of failures begins again at 2 seconds.
            _interstitialRetryAttempt = 0;
            OnInterstitialLoaded?.Invoke(RequiredPlatform.PlatformID, u);
            return;
        }

        // Counted before the delay is computed: the first failure waits 2^1 = 2 seconds, the third
        // 8, and the sixth and later ones 64.
        _interstitialRetryAttempt++;
        var delay = RetryDelay(_interstitialRetryAttempt);
        SDKLog.Warning(string.Create(CultureInfo.InvariantCulture, $"Retrying interstitial load in {delay} seconds. Retry attempt no {_interstitialRetryAttempt}."), "AdPlatform_OnInterstitialLoaded");
        MonoHandler.StartRoutine(AfterDelay(delay, LoadInterstitial));
    }

    private void AdPlatform_OnRewardedLoaded(string u, bool success)
    {
        if (success)
        {
            _rewardedRetryAttempt = 0;
            OnRewardedLoaded?.Invoke(RequiredPlatform.PlatformID, u);
            return;
        }

        // Follows the same delays as interstitials but with its own count, so failures of one
        // format do not slow the other.
        _rewardedRetryAttempt++;
        MonoHandler.StartRoutine(AfterDelay(RetryDelay(_rewardedRetryAttempt), LoadRewarded));
    }

    private void AdPlatform_OnInterstitialMissedOpportunity(string u)
    {
        // Nothing was shown, so the cooldown is not restarted, and no load is started here. The
        // platform sends no close after this report, so the callback is not run a second time for
        // the same show.
        _interstitialCompleteCallback?.Invoke();
        OnInterstitialShowFailed?.Invoke(RequiredPlatform.PlatformID, u, AdFailReason.NotReady);
    }

    private void AdPlatform_OnInterstitialClosed(string u, bool success)
    {
        MarketingJournal.Add(MarketingJournal.EntryKind.AdClosed, "interstitial", success ? "success" : "failed");
        // Restarted before the callback, so a callback that asks for another interstitial meets
        // the new cooldown. This happens for failed displays too.
        ResetInterstitialCooldown();
        _interstitialCompleteCallback?.Invoke();
        if (!success)
        {
            OnInterstitialShowFailed?.Invoke(RequiredPlatform.PlatformID, u, AdFailReason.DisplayFailed);
        }

        // Loads the next ad whether or not the display succeeded, since a closed ad has been used
        // up.
        LoadInterstitial();
    }

    private void AdPlatform_OnRewardedMissedOpportunity(string u)
    {
        if (Settings.ShowInfoForUnavailableRewarded)
        {
            ShowUserMessage("No ads available yet");
        }

        // The caller is told that no reward was earned, so game code waiting on the callback can
        // continue.
        _rewardedCompleteCallback?.Invoke(false);
        OnRewardedShowFailed?.Invoke(RequiredPlatform.PlatformID, u, _rewardedOrigin, AdFailReason.NotReady);
    }

    private void AdPlatform_OnRewardedClosed(string u, bool success, bool rewardEarned)
    {
        MarketingJournal.Add(MarketingJournal.EntryKind.AdClosed, "rewarded", rewardEarned ? "reward earned" : success ? "no reward" : "failed");
        // The callback receives the reward flag alone, whatever the success flag says. It runs
        // before the cooldown restarts below, so an interstitial requested inside it is judged by
        // the earlier restart time.
        _rewardedCompleteCallback?.Invoke(rewardEarned);
        if (success && rewardEarned)
        {
            // An earned reward also delays the next interstitial by a full cooldown; closing a
            // rewarded ad without the reward leaves the timer as it was.
            ResetInterstitialCooldown();
            OnRewardedRewardEarned?.Invoke(RequiredPlatform.PlatformID, u, _rewardedOrigin);
        }

        if (!success)
        {
            OnRewardedShowFailed?.Invoke(RequiredPlatform.PlatformID, u, _rewardedOrigin, AdFailReason.DisplayFailed);
        }

        LoadRewarded();
    }

    private static IEnumerator AfterDelay(float seconds, Action action)
    {
        // As an iterator, the body runs only when the host advances the routine; the action is
        // called once, after the wait ends.
        yield return new WaitSeconds(seconds);
        action();
    }
}
