using Tovenrik.Runtime.Assets;

namespace Tovenrik.MarketingSDK;

/// <summary>
/// Per-game keys and identifiers. The developer key, secret keys and the app-group key are secrets: the text form of
/// this record leaves them out and <see cref="SDKLog"/> masks them wherever they would appear in a line.
/// </summary>
public sealed class SDKConfigs
{
    public string? GameID;
    public string? PublisherName;

    [SettingsValueReader(typeof(SecretTextReader))]
    public string? AdjustAppToken;
    public string? AdjustInterstitialClickEvent;
    public string? AdjustInterstitialImpressionEvent;
    public string? AdjustInterstitialMissedOpportunityEvent;
    public string? AdjustRewardedImpressionEvent;
    public string? AdjustRewardedMissedOpportunityEvent;
    public string? AdjustBannerImpressionEvent;

    [SettingsValueReader(typeof(SecretTextReader))]
    public string? AppsflyerDevKey;
    public string? AppsflyerAndroidAppID;
    public string? AppsflyerIOSAppID;

    [SettingsValueReader(typeof(SecretTextReader))]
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

    [SettingsValueReader(typeof(SecretTextReader))]
    public string? GameAnalyticsAndroidGameKey;
    [SettingsValueReader(typeof(SecretTextReader))]
    public string? GameAnalyticsAndroidSecretKey;
    [SettingsValueReader(typeof(SecretTextReader))]
    public string? GameAnalyticsIOSGameKey;
    [SettingsValueReader(typeof(SecretTextReader))]
    public string? GameAnalyticsIOSSecretKey;

    public string? EngineCloudProjectId;

    /// <summary>Absolute http(s) address of the privacy policy page.</summary>
    public string? PrivacyPolicyURL;

    /// <summary>Absolute http(s) address of the terms of use page.</summary>
    public string? TermsOfUseURL;

    /// <summary>Key (8 printable characters) with which app-group platforms encipher shared values; supplied by the settings, no built-in value.</summary>
    [SettingsValueReader(typeof(SecretTextReader))]
    public string? AppGroupEncryptionKey;

    /// <summary>Length of <see cref="AppGroupEncryptionKey"/>: every app of a group enciphers with the same 8 printable characters.</summary>
    public const int AppGroupEncryptionKeyLength = 8;

    /// <summary>The shared app-group identifier, reverse-domain form beginning with "group.".</summary>
    public string AppGroupIdentifier = "group.com.tovenrik.shared";

    /// <summary>Per-application content authority of app-group platforms; one {0} placeholder.</summary>
    public string AppGroupApplicationAuthorityTemplate = "group.com.tovenrik.{0}.appgroup";

    /// <summary>The player's A/B cohort, written at run time.</summary>
    public string? ABTestCohort;

    /// <summary>The values that must never reach a log line, an event line or the overlay.</summary>
    public IEnumerable<string> SecretValues()
    {
        foreach (var s in new[] { AppsflyerDevKey, ApplovinMaxSdkKey, GameAnalyticsAndroidSecretKey, GameAnalyticsIOSSecretKey, AppGroupEncryptionKey })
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

    /// <summary>
    /// Why <see cref="AppGroupEncryptionKey"/> is not a usable key, without showing it: not
    /// <see cref="AppGroupEncryptionKeyLength"/> printable characters (ASCII 32 to 126). Null when it is usable or not set.
    /// </summary>
    public string? AppGroupEncryptionKeyProblem()
    {
        var key = AppGroupEncryptionKey;
        if (string.IsNullOrEmpty(key))
        {
            return null;
        }

        if (key.Length != AppGroupEncryptionKeyLength)
        {
            return $"SDKConfigs.AppGroupEncryptionKey must be {AppGroupEncryptionKeyLength} printable characters; it has {key.Length}, so apps of the group could not read each other's values";
        }

        return key.All(c => c is >= ' ' and <= '~')
            ? null
            : $"SDKConfigs.AppGroupEncryptionKey must be {AppGroupEncryptionKeyLength} printable characters; it holds a character outside the printable ones";
    }

    /// <summary>The game's identifier; the keys are left out.</summary>
    public override string ToString() => $"SDKConfigs(GameID={GameID}, PublisherName={PublisherName}, keys hidden)";
}
