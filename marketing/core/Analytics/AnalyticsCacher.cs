/*
 * Turns analytics calls into data and back into calls. Each SetUserProperty or Log override packs
 * its own name and its arguments, in parameter order, into an object array that AddMethodToCache
 * appends to one list. ApplyCachedDataToPlatform walks that list, and Replay switches on the
 * stored name, casts the values back and calls the same method on the target. Name, order and
 * value types are therefore a contract between an override and its case, and a new operation needs
 * both. AnalyticsManager pairs one cacher with each platform, writes to it while that platform is
 * not initialized, and lets go of it after the replay.
 */
using System.Globalization;
using Tovenrik.Runtime;

namespace Tovenrik.MarketingSDK;

/// <summary>
/// Records the analytics calls meant for one platform until it is ready, then replays them into it in call order.
/// Holds at most <see cref="MaxRecordCount"/> records; later calls are dropped with a log line.
/// </summary>
public sealed class AnalyticsCacher : AnalyticsPlatformBase
{
    /// <summary>The most records one cacher holds.</summary>
    public const int MaxRecordCount = 8192;

    /// <summary>
    /// Call order is append order: records are only added at the end and replay reads from the
    /// front. Nothing here removes a record, so RecordCount stays the same after a replay. There is
    /// no locking; the class relies on the manager's main-thread rule.
    /// </summary>
    private readonly List<CacheData> _cacheDataList = new();

    /// <summary>Creates an empty cacher.</summary>
    public AnalyticsCacher(Component monoHandler, Settings settings)
        : base(monoHandler, settings)
    {
        // Every cacher carries this same ID, so it does not tell which platform the records are
        // for; the replay log line takes the target's PlatformID instead.
        PlatformID = "AnalyticsCacher";
    }

    /// <summary>Number of records held.</summary>
    public int RecordCount => _cacheDataList.Count;

    /// <summary>The records held, oldest first.</summary>
    public IReadOnlyList<CacheData> Records => _cacheDataList;

    /// <inheritdoc/>
    public override void Initialize(bool dataSharable)
    {
    }

    /// <inheritdoc/>
    public override void DataSharableChanged(bool dataSharable)
    {
    }

    /// <inheritdoc/>
    public override void SetUserProperty(string propertyName, string value) =>
        AddMethodToCache(nameof(SetUserProperty), [propertyName, value]);

    /// <inheritdoc/>
    public override void LogGenericEvent(string key) => AddMethodToCache(nameof(LogGenericEvent), [key]);

    /// <inheritdoc/>
    public override void LogGenericEventWithParams(string key, IReadOnlyList<EventParameter> parameters) =>
        AddMethodToCache(nameof(LogGenericEventWithParams), [key, parameters]);

    /// <inheritdoc/>
    public override void LogLevelEvent(int levelProgressIndex, string levelID, LevelStatus status, float? time, IReadOnlyList<EventParameter>? parameters) =>
        AddMethodToCache(nameof(LogLevelEvent), [levelProgressIndex, levelID, status, time, parameters]);

    /// <inheritdoc/>
    public override void LogBannerAdLoadRequestedEvent(string adPlatformID, string adUnitID) =>
        AddMethodToCache(nameof(LogBannerAdLoadRequestedEvent), [adPlatformID, adUnitID]);

    /// <inheritdoc/>
    public override void LogBannerAdLoadedEvent(string adPlatformID, string adUnitID) =>
        AddMethodToCache(nameof(LogBannerAdLoadedEvent), [adPlatformID, adUnitID]);

    /// <inheritdoc/>
    public override void LogBannerAdShownEvent(string adPlatformID, string adUnitID) =>
        AddMethodToCache(nameof(LogBannerAdShownEvent), [adPlatformID, adUnitID]);

    /// <inheritdoc/>
    public override void LogBannerAdClickedEvent(string adPlatformID, string adUnitID) =>
        AddMethodToCache(nameof(LogBannerAdClickedEvent), [adPlatformID, adUnitID]);

    /// <inheritdoc/>
    public override void LogBannerAdImpressionEvent(string adPlatformID, string adUnitID, AdInfo adInfo) =>
        AddMethodToCache(nameof(LogBannerAdImpressionEvent), [adPlatformID, adUnitID, adInfo]);

    /// <inheritdoc/>
    public override void LogInterstitialAdLoadRequestedEvent(string adPlatformID, string adUnitID) =>
        AddMethodToCache(nameof(LogInterstitialAdLoadRequestedEvent), [adPlatformID, adUnitID]);

    /// <inheritdoc/>
    public override void LogInterstitialAdLoadedEvent(string adPlatformID, string adUnitID) =>
        AddMethodToCache(nameof(LogInterstitialAdLoadedEvent), [adPlatformID, adUnitID]);

    /// <inheritdoc/>
    public override void LogInterstitialAdShownEvent(string adPlatformID, string adUnitID) =>
        AddMethodToCache(nameof(LogInterstitialAdShownEvent), [adPlatformID, adUnitID]);

    /// <inheritdoc/>
    public override void LogInterstitialAdShowFailedEvent(string adPlatformID, string adUnitID, AdFailReason adFailReason) =>
        AddMethodToCache(nameof(LogInterstitialAdShowFailedEvent), [adPlatformID, adUnitID, adFailReason]);

    /// <inheritdoc/>
    public override void LogInterstitialAdClickedEvent(string adPlatformID, string adUnitID) =>
        AddMethodToCache(nameof(LogInterstitialAdClickedEvent), [adPlatformID, adUnitID]);

    /// <inheritdoc/>
    public override void LogInterstitialMissedOpportunityEvent(string adPlatformID, string adUnitID) =>
        AddMethodToCache(nameof(LogInterstitialMissedOpportunityEvent), [adPlatformID, adUnitID]);

    /// <inheritdoc/>
    public override void LogInterstitialAdImpressionEvent(string adPlatformID, string adUnitID, AdInfo adInfo) =>
        AddMethodToCache(nameof(LogInterstitialAdImpressionEvent), [adPlatformID, adUnitID, adInfo]);

    /// <inheritdoc/>
    public override void LogRewardedAdLoadRequestedEvent(string adPlatformID, string adUnitID) =>
        AddMethodToCache(nameof(LogRewardedAdLoadRequestedEvent), [adPlatformID, adUnitID]);

    /// <inheritdoc/>
    public override void LogRewardedAdLoadedEvent(string adPlatformID, string adUnitID) =>
        AddMethodToCache(nameof(LogRewardedAdLoadedEvent), [adPlatformID, adUnitID]);

    /// <inheritdoc/>
    public override void LogRewardedAdShownEvent(string adPlatformID, string adUnitID, string origin) =>
        AddMethodToCache(nameof(LogRewardedAdShownEvent), [adPlatformID, adUnitID, origin]);

    /// <inheritdoc/>
    public override void LogRewardedAdShowFailedEvent(string adPlatformID, string adUnitID, string origin, AdFailReason adFailReason) =>
        AddMethodToCache(nameof(LogRewardedAdShowFailedEvent), [adPlatformID, adUnitID, origin, adFailReason]);

    /// <inheritdoc/>
    public override void LogRewardedAdRewardEarnedEvent(string adPlatformID, string adUnitID, string origin) =>
        AddMethodToCache(nameof(LogRewardedAdRewardEarnedEvent), [adPlatformID, adUnitID, origin]);

    /// <inheritdoc/>
    public override void LogRewardedMissedOpportunityEvent(string adPlatformID, string adUnitID, string origin) =>
        AddMethodToCache(nameof(LogRewardedMissedOpportunityEvent), [adPlatformID, adUnitID, origin]);

    /// <inheritdoc/>
    public override void LogRewardedAdImpressionEvent(string adPlatformID, string adUnitID, string origin, AdInfo adInfo) =>
        AddMethodToCache(nameof(LogRewardedAdImpressionEvent), [adPlatformID, adUnitID, origin, adInfo]);

    /// <summary>Replays every record, oldest first, into <paramref name="platformInstance"/>'s own operations.</summary>
    public void ApplyCachedDataToPlatform(AnalyticsPlatformBase platformInstance)
    {
        // Checking the level first avoids formatting a message that would not be written.
        if (SDKLog.IsEnabled(LogLevel.Info))
        {
            // The count is of records held, so calls dropped at the limit are not part of it. With
            // no records the line reports 0 and the loop below does nothing.
            SDKLog.Info(
                string.Format(CultureInfo.InvariantCulture, "Applying cached data to analytics platform : {0} with {1} records.", platformInstance.PlatformID, _cacheDataList.Count),
                nameof(ApplyCachedDataToPlatform));
        }

        // The list must not change during this loop: a call recorded into this same cacher from
        // inside a replayed call would make the list's enumerator throw on its next step. Because
        // the records stay in place, a second call of this method would send them all again;
        // AnalyticsManager prevents that by setting its table entry to null after the replay.
        foreach (var record in _cacheDataList)
        {
            Replay(platformInstance, record);
        }
    }

    /// <summary>
    /// Rebuilds one typed call from a record. Unboxing needs the exact type that was stored, so
    /// changing a parameter's type or position in an override without changing its case compiles,
    /// yet can throw InvalidCastException here, at replay rather than when the call was recorded.
    /// </summary>
    private static void Replay(AnalyticsPlatformBase p, CacheData record)
    {
        // Index 0 is the override's first parameter. The "!" marks below only quiet the compiler's
        // null warnings: a null string that was recorded passes through the cast and reaches the
        // platform as null.
        var a = record.parameterValues;
        // The labels use nameof on the same methods that record the names, so renaming a method
        // through the compiler's symbols keeps both sides equal.
        switch (record.methodName)
        {
            case nameof(SetUserProperty): p.SetUserProperty((string)a[0]!, (string)a[1]!); break;
            case nameof(LogGenericEvent): p.LogGenericEvent((string)a[0]!); break;
            // The array holds the caller's list itself, not a copy, so changes made to that list
            // between recording and replay are what the platform receives.
            case nameof(LogGenericEventWithParams): p.LogGenericEventWithParams((string)a[0]!, (IReadOnlyList<EventParameter>)a[1]!); break;
            // For example, level 3 with time 12.5 and no parameters is stored as five values, with
            // a boxed 12.5f at index 3 and null at index 4. A null time is boxed as plain null and
            // the cast to float? gives null back, which is why these two casts carry no "!".
            case nameof(LogLevelEvent): p.LogLevelEvent((int)a[0]!, (string)a[1]!, (LevelStatus)a[2]!, (float?)a[3], (IReadOnlyList<EventParameter>?)a[4]); break;
            case nameof(LogBannerAdLoadRequestedEvent): p.LogBannerAdLoadRequestedEvent((string)a[0]!, (string)a[1]!); break;
            case nameof(LogBannerAdLoadedEvent): p.LogBannerAdLoadedEvent((string)a[0]!, (string)a[1]!); break;
            case nameof(LogBannerAdShownEvent): p.LogBannerAdShownEvent((string)a[0]!, (string)a[1]!); break;
            case nameof(LogBannerAdClickedEvent): p.LogBannerAdClickedEvent((string)a[0]!, (string)a[1]!); break;
            case nameof(LogBannerAdImpressionEvent): p.LogBannerAdImpressionEvent((string)a[0]!, (string)a[1]!, (AdInfo)a[2]!); break;
            case nameof(LogInterstitialAdLoadRequestedEvent): p.LogInterstitialAdLoadRequestedEvent((string)a[0]!, (string)a[1]!); break;
            case nameof(LogInterstitialAdLoadedEvent): p.LogInterstitialAdLoadedEvent((string)a[0]!, (string)a[1]!); break;
            case nameof(LogInterstitialAdShownEvent): p.LogInterstitialAdShownEvent((string)a[0]!, (string)a[1]!); break;
            // The enum was boxed as AdFailReason and is unboxed as the same type.
            case nameof(LogInterstitialAdShowFailedEvent): p.LogInterstitialAdShowFailedEvent((string)a[0]!, (string)a[1]!, (AdFailReason)a[2]!); break;
            case nameof(LogInterstitialAdClickedEvent): p.LogInterstitialAdClickedEvent((string)a[0]!, (string)a[1]!); break;
            case nameof(LogInterstitialMissedOpportunityEvent): p.LogInterstitialMissedOpportunityEvent((string)a[0]!, (string)a[1]!); break;
            case nameof(LogInterstitialAdImpressionEvent): p.LogInterstitialAdImpressionEvent((string)a[0]!, (string)a[1]!, (AdInfo)a[2]!); break;
            case nameof(LogRewardedAdLoadRequestedEvent): p.LogRewardedAdLoadRequestedEvent((string)a[0]!, (string)a[1]!); break;
            case nameof(LogRewardedAdLoadedEvent): p.LogRewardedAdLoadedEvent((string)a[0]!, (string)a[1]!); break;
            case nameof(LogRewardedAdShownEvent): p.LogRewardedAdShownEvent((string)a[0]!, (string)a[1]!, (string)a[2]!); break;
            // The rewarded operations that take an origin hold it at index 2, which moves the fail
            // reason to index 3, against index 2 in the interstitial case.
            case nameof(LogRewardedAdShowFailedEvent): p.LogRewardedAdShowFailedEvent((string)a[0]!, (string)a[1]!, (string)a[2]!, (AdFailReason)a[3]!); break;
            case nameof(LogRewardedAdRewardEarnedEvent): p.LogRewardedAdRewardEarnedEvent((string)a[0]!, (string)a[1]!, (string)a[2]!); break;
            case nameof(LogRewardedMissedOpportunityEvent): p.LogRewardedMissedOpportunityEvent((string)a[0]!, (string)a[1]!, (string)a[2]!); break;
            // The origin shifts AdInfo to index 3 here too. AdInfo has only get-only properties,
            // so the replayed impression carries the values it had when recorded.
            case nameof(LogRewardedAdImpressionEvent): p.LogRewardedAdImpressionEvent((string)a[0]!, (string)a[1]!, (string)a[2]!, (AdInfo)a[3]!); break;
            // Reached when an override records a name that has no case above. The record is logged
            // and skipped, and the replay goes on with the next one.
            default: SDKLog.Error("Unknown cached analytics operation " + record.methodName + ".", nameof(ApplyCachedDataToPlatform)); break;
        }
    }

    /// <summary>
    /// Common end of all the recording overrides; methodName must be one of the names Replay
    /// switches on.
    /// </summary>
    private void AddMethodToCache(string methodName, object?[] parameterValues)
    {
        // The check comes before the add, so with 8191 records held one more is accepted, and at
        // 8192 the new call is refused. The oldest records are the ones kept.
        if (_cacheDataList.Count >= MaxRecordCount)
        {
            if (SDKLog.IsEnabled(LogLevel.Info))
            {
                SDKLog.Info(
                    string.Format(CultureInfo.InvariantCulture, "Max record count reached at {0}, discarding analytic event for method : {1}", _cacheDataList.Count, methodName),
                    nameof(AddMethodToCache));
            }

            return;
        }

        // The array is built anew for each call, so numbers and enums are fixed at their values of
        // that moment, while lists and other objects are held by reference.
        _cacheDataList.Add(new CacheData(methodName, parameterValues));
    }
}
