using Tovenrik.MarketingSDK;
using Tovenrik.Runtime.Diagnostics;

namespace KitchenFling.Game.Flow;

/// <summary>
/// The game's calls into the marketing library: the loading screen's wait for remote values, the end of loading, an
/// interstitial each time a finished run is left, the terms and privacy pages, a rewarded ad for a hint and the
/// hint's analytics event. Each call does nothing while the
/// library is not running (no settings asset, a malformed one, or a manager that failed), so the game plays on.
/// </summary>
public static class MarketingHooks
{
    /// <summary>True while the library runs and no fetch attempt of the remote values has finished.</summary>
    public static bool RemoteValuesPending() => MarketingSDK.IsActive && !MarketingSDK.RemoteConfig.IsRemoteFetched;

    /// <summary>Tells the library that loading is over: fetched values are no longer written from now on.</summary>
    public static void LoadingCompleted()
    {
        if (MarketingSDK.IsActive)
        {
            MarketingSDK.RemoteConfig.SetLoadingCompleted();
        }
    }

    /// <summary>Asks for an interstitial without waiting for it; readiness and the cooldown are the ad manager's call.</summary>
    public static void RequestInterstitial()
    {
        if (MarketingSDK.IsActive)
        {
            MarketingSDK.Ads.ShowInterstitial(null);
        }
    }

    /// <summary>Opens the terms-of-use page outside the game.</summary>
    public static void OpenTermsOfUse()
    {
        if (MarketingSDK.IsActive)
        {
            MarketingSDK.DataCollectionManager.OpenTermsOfUsePage();
        }
        else
        {
            Log.Info("terms of use: the marketing library is not running; no page to open");
        }
    }

    /// <summary>Opens the privacy-policy page outside the game.</summary>
    public static void OpenPrivacyPolicy()
    {
        if (MarketingSDK.IsActive)
        {
            MarketingSDK.DataCollectionManager.OpenPrivacyPolicyPage();
        }
        else
        {
            Log.Info("privacy policy: the marketing library is not running; no page to open");
        }
    }

    /// <summary>
    /// Asks the consent question again (the settings' privacy choices) through the library's own call; the new answer
    /// reaches every manager and service adapter.
    /// </summary>
    public static void ShowPrivacyChoices()
    {
        if (MarketingSDK.IsActive)
        {
            MarketingSDK.DataCollectionManager.ShowGDPRConsentPanel();
        }
        else
        {
            Log.Info("privacy choices: the marketing library is not running; there is no consent question to ask");
        }
    }

    /// <summary>Reports a level event (the level's number from 1, its id, the status and the run's seconds) when the library runs.</summary>
    public static void LevelEvent(int levelNumber, string levelId, LevelStatus status, float seconds)
    {
        if (MarketingSDK.IsActive)
        {
            MarketingSDK.Analytics.LogLevelEvent(levelNumber, levelId, status, seconds, null);
        }
    }

    /// <summary>Name of the analytics event sent for each hint shown.</summary>
    public const string HintShownEvent = "HintShown";

    /// <summary>Parameter of <see cref="HintShownEvent"/>: how the hint was paid for ("Coins" or "Rewarded").</summary>
    public const string PaidWithParameter = "PaidWith";

    /// <summary>Parameter of <see cref="HintShownEvent"/>: the coins it cost (0 for a rewarded ad).</summary>
    public const string PriceParameter = "Price";

    /// <summary>True while rewarded ads can be asked for (the library runs).</summary>
    public static bool RewardedAdsRunning => MarketingSDK.IsActive;

    /// <summary>
    /// Shows a rewarded ad offered at <paramref name="origin"/> through the library's rewarded flow. When it ends,
    /// <paramref name="finished"/> hears true only if the show finished successfully with its reward earned, and false
    /// when the player closed it early, no ad was ready or it failed while displayed. Returns false, and calls nothing,
    /// when the library is not running.
    /// </summary>
    public static bool ShowRewarded(string origin, Action<bool> finished)
    {
        ArgumentNullException.ThrowIfNull(finished);
        if (!MarketingSDK.IsActive)
        {
            return false;
        }

        // The completion callback says whether the reward was earned; whether the show itself succeeded comes right
        // after it, as the reward event (a finished show) or a show-failed event.
        var ads = MarketingSDK.Ads;
        var done = false;
        var earned = false;
        void Finish(bool rewarded)
        {
            if (done)
            {
                return;
            }

            done = true;
            ads.OnRewardedRewardEarned -= OnEarned;
            ads.OnRewardedShowFailed -= OnFailed;
            finished(rewarded);
        }

        void OnEarned(string platform, string unit, string from)
        {
            if (from == origin && earned)
            {
                Finish(true);
            }
        }

        void OnFailed(string platform, string unit, string from, AdFailReason reason)
        {
            if (from == origin)
            {
                Finish(false);
            }
        }

        ads.OnRewardedRewardEarned += OnEarned;
        ads.OnRewardedShowFailed += OnFailed;
        try
        {
            ads.ShowRewarded(
                rewardEarned =>
                {
                    if (rewardEarned)
                    {
                        earned = true;
                    }
                    else
                    {
                        Finish(false);
                    }
                },
                origin);
        }
        catch (InvalidOperationException e)
        {
            Log.Warning($"rewarded ad: {e.Message}");
            Finish(false);
        }

        return true;
    }

    /// <summary>Reports a hint shown on the level numbered <paramref name="levelNumber"/> (from 1) and how it was paid for, when the library runs.</summary>
    public static void HintShown(int levelNumber, string levelId, HintPayment paidWith, int price)
    {
        if (MarketingSDK.IsActive)
        {
            MarketingSDK.Analytics.LogGenericEventWithParams(
                HintShownEvent,
                AnalyticsPlatformBase.LevelProgressIndexKey,
                levelNumber,
                AnalyticsPlatformBase.LevelIDKey,
                levelId,
                PaidWithParameter,
                paidWith.ToString(),
                PriceParameter,
                price);
        }
    }
}
