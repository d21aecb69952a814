using System.Globalization;
using System.Reflection;

namespace Tovenrik.MarketingSDK;

/// <summary>
/// The developer overlay's marketing page: consent and data-sharing state, ad availability and the interstitial
/// cooldown left, the A/B cohort, every remote value with its source (default or fetched), and the last analytics
/// events with their parameters. It never shows a key of the settings' key record.
/// </summary>
public sealed class MarketingOverlayPage
{
    /// <summary>Analytics events kept for the page.</summary>
    public const int RecentEvents = 8;

    private readonly AnalyticsEventRecord[] _recent = new AnalyticsEventRecord[RecentEvents];
    private readonly Action<List<string>>? _more;
    private List<FieldInfo>? _remoteFields;
    private int _next;
    private int _count;

    /// <summary>
    /// Makes the page and starts keeping the analytics events the running library sends. <paramref name="more"/> adds
    /// lines at the end (the program lists what the services' stand-ins recorded there).
    /// </summary>
    public MarketingOverlayPage(Action<List<string>>? more = null)
    {
        this._more = more;
        if (MarketingSDK.IsActive)
        {
            MarketingSDK.Analytics.OnEventSent += Record;
        }
    }

    /// <summary>Writes the page's lines into <paramref name="lines"/>.</summary>
    public void Fill(List<string> lines)
    {
        if (!MarketingSDK.IsActive || MarketingSDK.Instance is not { } sdk)
        {
            lines.Add("the marketing library is not running" + (MarketingSDK.LastSettingsError is { } why ? ": " + why : string.Empty));
            return;
        }

        var dcm = MarketingSDK.DataCollectionManager;
        lines.Add(string.Create(
            CultureInfo.InvariantCulture,
            $"consent: {dcm.GDPRConsentStatus}   data sharing: {(dcm.IsDataSharable ? "on" : "off")}   first check {(sdk.InitialConsentCheckDone ? "done" : "running")}   ATT: {dcm.ATTConsentStatus}"));
        var ads = MarketingSDK.Ads;
        var left = Math.Max(0f, ads.InterstitialCooldownLeft);
        lines.Add(string.Create(
            CultureInfo.InvariantCulture,
            $"ads: {(ads.IsDummy ? "placeholder" : "service")} platform, {(ads.IsInitialized ? "ready" : "starting")}   interstitial {(ads.IsInterstitialAvailable() ? "available" : "not available")}, cooldown left {left:0.0} s of {ads.InterstitialCooldown:0.#} s   rewarded {(ads.IsRewardedAvailable() ? "available" : "not available")}"));
        var cohort = MarketingSDK.AbTestController.CurrentCohort;
        lines.Add("A/B cohort: " + (string.IsNullOrEmpty(cohort) ? "none" : cohort) + (MarketingSDK.AbTestController.Settings?.isActive == true ? "   (test active)" : "   (test off)"));
        var remote = MarketingSDK.RemoteConfig;
        lines.Add("remote values" + (remote.IsRemoteFetched ? " (fetched)" : " (no fetch finished)") + (RemoteConfigManager.IsLoadingCompleted ? ", frozen:" : ":"));
        // The remote values' fields are looked up when the page is first shown, not while the program starts.
        _remoteFields ??= RemoteConfigPlatformBase.GetDefinitionFields();
        foreach (var f in _remoteFields)
        {
            lines.Add("  " + f.Name + " = " + Show(f.GetValue(null)) + (remote.IsValueFetched(f.Name) ? "   fetched" : "   default"));
        }

        lines.Add("last analytics events:");
        for (var i = _count; i > 0; i--)
        {
            var r = _recent[((_next - i) % RecentEvents + RecentEvents) % RecentEvents];
            lines.Add("  " + (r.IsUserProperty ? "property " : string.Empty) + r.Name + "  " + string.Join(", ", r.Parameters.Select(p => p.Name + "=" + Show(p.Value))));
        }

        _more?.Invoke(lines);
    }

    private void Record(AnalyticsEventRecord r)
    {
        _recent[_next] = r;
        _next = (_next + 1) % RecentEvents;
        _count = Math.Min(_count + 1, RecentEvents);
    }

    private static string Show(object? v) => v switch
    {
        null => "null",
        string s => s,
        Array a => "[" + string.Join(", ", a.Cast<object?>().Select(Show)) + "]",
        _ => Convert.ToString(v, CultureInfo.InvariantCulture) ?? string.Empty,
    };
}
