/*
 * Connects each ad manager event to a handler that passes it on to analytics and, for shows,
 * interstitial clicks, missed opportunities and revenue, to attribution as well. SubscribeAdEvents
 * makes the connections while the managers are being created; from then on the ad manager drives
 * everything here. Each handler first asks Muted, so placeholder ads leave no trace unless the
 * settings allow it. Impression handlers end in ReportRevenue, and the rewarded failure handler
 * shares a timestamp with CanTrackRewardedMissedOpportunity to limit how often a miss is reported.
 */
namespace Tovenrik.MarketingSDK;

/// <summary>The ad manager's events, turned into analytics and attribution calls.</summary>
public sealed partial class MarketingSDK
{
    /// <summary>
    /// CreateManagers calls this once, after the analytics and attribution managers exist, because
    /// the handlers use both without a null check. A second call on the same ad manager would add
    /// every handler again and double each report.
    /// </summary>
    private void SubscribeAdEvents(AdManager ads)
    {
        ads.OnBannerLoadRequested += AdManager_OnBannerLoadRequested;
        ads.OnBannerLoaded += AdManager_OnBannerLoaded;
        ads.OnBannerShowed += AdManager_OnBannerShowed;
        ads.OnBannerClicked += AdManager_OnBannerClicked;
        ads.OnBannerImpression += AdManager_OnBannerImpression;
        ads.OnInterstitialLoadRequested += AdManager_OnInterstitialLoadRequested;
        ads.OnInterstitialLoaded += AdManager_OnInterstitialLoaded;
        ads.OnInterstitialShowed += AdManager_OnInterstitialShowed;
        ads.OnInterstitialShowFailed += AdManager_OnInterstitialShowFailed;
        ads.OnInterstitialClicked += AdManager_OnInterstitialClicked;
        ads.OnInterstitialImpression += AdManager_OnInterstitialImpression;
        ads.OnRewardedLoadRequested += AdManager_OnRewardedLoadRequested;
        ads.OnRewardedLoaded += AdManager_OnRewardedLoaded;
        ads.OnRewardedShowed += AdManager_OnRewardedShowed;
        ads.OnRewardedShowFailed += AdManager_OnRewardedShowFailed;
        ads.OnRewardedRewardEarned += AdManager_OnRewardedRewardEarned;
        ads.OnRewardedImpression += AdManager_OnRewardedImpression;
    }

    /// <summary>The placeholder ad platform reports nothing to analytics or attribution, unless the settings ask it to.</summary>
    private bool Muted => _adManager!.IsDummy && settings?.ReportDummyAdEvents != true;

    private AnalyticsManager A => _analyticsManager!;

    private AppTrackingManager T => _appTrackingManager!;

    private void AdManager_OnBannerLoadRequested(string p, string u)
    {
        if (!Muted)
        {
            A.LogBannerAdLoadRequestedEvent(p, u);
        }
    }

    private void AdManager_OnBannerLoaded(string p, string u)
    {
        if (!Muted)
        {
            A.LogBannerAdLoadedEvent(p, u);
        }
    }

    /// <summary>
    /// A shown banner counts as the attribution impression here; the separate impression event
    /// below carries the AdInfo and feeds revenue instead, so attribution impressions are not
    /// counted twice.
    /// </summary>
    private void AdManager_OnBannerShowed(string p, string u)
    {
        if (!Muted)
        {
            T.TrackBannerImpressionEvent();
            A.LogBannerAdShownEvent(p, u);
        }
    }

    private void AdManager_OnBannerClicked(string p, string u)
    {
        if (!Muted)
        {
            A.LogBannerAdClickedEvent(p, u);
        }
    }

    /// <summary>
    /// Analytics is logged before revenue, so an attribution platform that refuses the revenue does
    /// not cost the analytics entry.
    /// </summary>
    private void AdManager_OnBannerImpression(string p, string u, AdInfo i)
    {
        if (!Muted)
        {
            A.LogBannerAdImpressionEvent(p, u, i);
            ReportRevenue(p, i);
        }
    }

    private void AdManager_OnInterstitialLoadRequested(string p, string u)
    {
        if (!Muted)
        {
            A.LogInterstitialAdLoadRequestedEvent(p, u);
        }
    }

    private void AdManager_OnInterstitialLoaded(string p, string u)
    {
        if (!Muted)
        {
            A.LogInterstitialAdLoadedEvent(p, u);
        }
    }

    private void AdManager_OnInterstitialShowed(string p, string u)
    {
        if (!Muted)
        {
            T.TrackInterstitialImpressionEvent();
            A.LogInterstitialAdShownEvent(p, u);
        }
    }

    private void AdManager_OnInterstitialShowFailed(string p, string u, AdFailReason r)
    {
        if (Muted)
        {
            return;
        }

        // NotReady means an ad was wanted but none was loaded, so it yields a missed opportunity
        // as well as the show failure below; any other reason yields the failure alone. Unlike
        // rewarded ads, interstitial misses have no time limit between them.
        if (r == AdFailReason.NotReady)
        {
            T.TrackInterstitialMissedOpportunityEvent();
            A.LogInterstitialMissedOpportunityEvent(p, u);
        }

        A.LogInterstitialAdShowFailedEvent(p, u, r);
    }

    private void AdManager_OnInterstitialClicked(string p, string u)
    {
        if (!Muted)
        {
            T.TrackInterstitialClickEvent();
            A.LogInterstitialAdClickedEvent(p, u);
        }
    }

    private void AdManager_OnInterstitialImpression(string p, string u, AdInfo i)
    {
        if (!Muted)
        {
            A.LogInterstitialAdImpressionEvent(p, u, i);
            ReportRevenue(p, i);
        }
    }

    private void AdManager_OnRewardedLoadRequested(string p, string u)
    {
        if (!Muted)
        {
            A.LogRewardedAdLoadRequestedEvent(p, u);
        }
    }

    private void AdManager_OnRewardedLoaded(string p, string u)
    {
        if (!Muted)
        {
            A.LogRewardedAdLoadedEvent(p, u);
        }
    }

    private void AdManager_OnRewardedShowed(string p, string u, string o)
    {
        if (!Muted)
        {
            T.TrackRewardedImpressionEvent();
            A.LogRewardedAdShownEvent(p, u, o);
        }
    }

    private void AdManager_OnRewardedShowFailed(string p, string u, string o, AdFailReason r)
    {
        if (Muted)
        {
            return;
        }

        // Misses are limited to one per RewardedMissedOpportunityInterval (5 s) of game time.
        // After a miss reported at 10 s, one at 13 s logs only the show failure, while one at 15 s
        // is reported again because the comparison includes the limit. The field starts at -999,
        // so the first miss passes.
        if (r == AdFailReason.NotReady && CanTrackRewardedMissedOpportunity)
        {
            T.TrackRewardedMissedOpportunityEvent();
            A.LogRewardedMissedOpportunityEvent(p, u, o);
            // Stamped only when a miss is reported; stamping skipped ones too would let rapid
            // retries hold back reports indefinitely.
            _lastRewardedMissedOpportunityTime = (float)Scene.Time.TotalTime;
        }

        A.LogRewardedAdShowFailedEvent(p, u, o, r);
    }

    private void AdManager_OnRewardedRewardEarned(string p, string u, string o)
    {
        if (!Muted)
        {
            A.LogRewardedAdRewardEarnedEvent(p, u, o);
        }
    }

    private void AdManager_OnRewardedImpression(string p, string u, string o, AdInfo i)
    {
        if (!Muted)
        {
            A.LogRewardedAdImpressionEvent(p, u, o, i);
            ReportRevenue(p, i);
        }
    }

    /// <summary>
    /// Shared by the three impression handlers, which have already checked Muted. Only
    /// ArgumentException and its subclasses are caught; any other exception travels back to whoever
    /// raised the ad event.
    /// </summary>
    private void ReportRevenue(string p, AdInfo i)
    {
        try
        {
            T.TrackRevenueEvent(p, i.Revenue, i.NetworkName, i.AdUnitID, i.Placement, i.AdType.ToString());
        }
        catch (ArgumentException e)
        {
            // The attribution platform refuses an ad platform it does not know; the game plays on without the report.
            SDKLog.Error("Revenue of " + p + " not reported: " + e.Message, nameof(ReportRevenue));
        }
    }
}
