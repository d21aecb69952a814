namespace Tovenrik.MarketingSDK;

/// <summary>
/// Per-game keys and identifiers. The developer key, secret keys and the app-group key are secrets: the text form of
/// this record leaves them out and <see cref="SDKLog"/> masks them wherever they would appear in a line.
/// </summary>
public sealed class SDKConfigs
{
    public string? GameID;
    public string? PublisherName;

    public string? AdjustAppToken;
    public string? AdjustInterstitialClickEvent;
    public string? AdjustInterstitialImpressionEvent;
    public string? AdjustInterstitialMissedOpportunityEvent;
    public string? AdjustRewardedImpressionEvent;
    public string? AdjustRewardedMissedOpportunityEvent;
    public string? AdjustBannerImpressionEvent;

    public string? AppsflyerDevKey;
    public string? AppsflyerAndroidAppID;
    public string? AppsflyerIOSAppID;

    public string? ApplovinMaxSdkKey;
    public string? AppLovinAndroidBannerAdUnitId;
    public string? AppLovinAndroidInterstitialAdUnitId;
    public string? AppLovinAndroidRewardedVideoAdUnitId;
    public string? AppLovinIOSBannerAdUnitId;
    public string? AppLovinIOSInterstitialAdUnitId;
    public string? AppLovinIOSRewardedVideoAdUnitId;

    public string? AdMobAndroidAppId;
    public string? AdMobIOSAppId;
    public string? FacebookAppId;

    public string? GameAnalyticsAndroidGameKey;
    public string? GameAnalyticsAndroidSecretKey;
    public string? GameAnalyticsIOSGameKey;
    public string? GameAnalyticsIOSSecretKey;

    public string? EngineCloudProjectId;

    /// <summary>Absolute http(s) address of the privacy policy page.</summary>
    public string? PrivacyPolicyURL;

    /// <summary>Absolute http(s) address of the terms of use page.</summary>
    public string? TermsOfUseURL;

    /// <summary>Key (8 printable characters) with which app-group platforms encipher shared values; supplied by the settings, no built-in value.</summary>
    public string? AppGroupEncryptionKey;

    /// <summary>The shared app-group identifier, reverse-domain form beginning with "group.".</summary>
    public string AppGroupIdentifier = "group.com.tovenrik.shared";

    /// <summary>Per-application content authority of app-group platforms; one {0} placeholder.</summary>
    public string AppGroupApplicationAuthorityTemplate = "group.com.tovenrik.{0}.appgroup";

    /// <summary>The player's A/B cohort, written at run time.</summary>
    public string? ABTestCohort;

    /// <summary>The values that must never reach a log line, an event line or the overlay.</summary>
    public IEnumerable<string> SecretValues()
    {
        foreach (var s in new[] { AppsflyerDevKey, GameAnalyticsAndroidSecretKey, GameAnalyticsIOSSecretKey, AppGroupEncryptionKey })
        {
            if (!string.IsNullOrEmpty(s))
            {
                yield return s;
            }
        }
    }

    /// <summary>Hands <see cref="SecretValues"/> to <see cref="SDKLog.AddSecret"/>.</summary>
    public void RegisterSecrets()
    {
        foreach (var s in SecretValues())
        {
            SDKLog.AddSecret(s);
        }
    }

    /// <summary>The game's identifier; the keys are left out.</summary>
    public override string ToString() => $"SDKConfigs(GameID={GameID}, PublisherName={PublisherName}, keys hidden)";
}
