using Tovenrik.MarketingSDK;
using Tovenrik.Runtime.Diagnostics;

namespace KitchenFling.Game.Flow;

/// <summary>
/// The game's calls into the marketing library: the loading screen's wait for remote values, the end of loading, an
/// interstitial each time a finished run is left, and the terms and privacy pages. Each call does nothing while the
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
}
