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

    /// <summary>Name of the analytics event sent after each won or lost run: how it ended and where the body came to rest.</summary>
    public const string RunEndedEvent = "RunEnded";

    /// <summary>Parameter of <see cref="RunEndedEvent"/>: how the run ended (<see cref="CauseWon"/>, a hazard, ...).</summary>
    public const string CauseParameter = "Cause";

    /// <summary>Parameter of <see cref="RunEndedEvent"/>: where the body came to rest, x in the level's world units.</summary>
    public const string RestXParameter = "RestX";

    /// <summary>Parameter of <see cref="RunEndedEvent"/>: where the body came to rest, y in the level's world units.</summary>
    public const string RestYParameter = "RestY";

    /// <summary>Cause of a won run.</summary>
    public const string CauseWon = "Won";

    /// <summary>Cause of a run lost in a knife.</summary>
    public const string CauseKnife = "Knife";

    /// <summary>Cause of a run lost in a blender.</summary>
    public const string CauseBlender = "Blender";

    /// <summary>Cause of a run lost in a pot.</summary>
    public const string CausePot = "Pot";

    /// <summary>Cause of a run lost by leaving the level's bounds.</summary>
    public const string CauseOutOfBounds = "OutOfBounds";

    /// <summary>Cause of a run lost with the body stuck where no fling could move it.</summary>
    public const string CauseStuck = "Stuck";

    /// <summary>Cause of a run lost any other way.</summary>
    public const string CauseOther = "Other";

    /// <summary>
    /// Reports how a won or lost run ended when the library runs: the event <see cref="RunEndedEvent"/> with the level's
    /// number and id, the status, the cause and the body's resting place (world units of the level, two decimals). The
    /// first four values are the ones a service that keeps only four (GameAnalytics' design events) keeps.
    /// </summary>
    public static void RunEnded(int levelNumber, string levelId, LevelStatus status, string cause, System.Numerics.Vector2 restingPlace)
    {
        if (MarketingSDK.IsActive)
        {
            MarketingSDK.Analytics.LogGenericEventWithParams(
                RunEndedEvent,
                [
                    new EventParameter(AnalyticsPlatformBase.LevelProgressIndexKey, levelNumber),
                    new EventParameter(AnalyticsPlatformBase.LevelIDKey, levelId),
                    new EventParameter(AnalyticsPlatformBase.LevelStatusKey, status.ToString()),
                    new EventParameter(CauseParameter, cause),
                    new EventParameter(RestXParameter, Round(restingPlace.X)),
                    new EventParameter(RestYParameter, Round(restingPlace.Y)),
                ]);
        }

        static float Round(float v) => float.IsFinite(v) ? MathF.Round(v, 2) : 0f;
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
