using System.Globalization;
using KitchenFling.Engine;
using KitchenFling.Game;
using Tovenrik.MarketingSDK;

namespace KitchenFling.App.GameRun;

/// <summary>
/// Puts the marketing library into a game run: the bootstrap object, the level events, an event line for every address
/// handed to the page opener, and event lines for the library's start-ups, the consent result, ad shows
/// and closes, and the analytics events it sends.
/// </summary>
public static class MarketingRun
{
    /// <summary>Adds the marketing bootstrap to <paramref name="scene"/> before the game's own objects are made.</summary>
    public static MarketingSDK Install(Scene scene)
    {
        // The placeholder and service adapters are found by type name among the loaded assemblies: load theirs.
        GenericUtilities.RegisterModule(typeof(Tovenrik.MarketingSDK.Dummy.DummySDKPlatformSet).Assembly);
        MarketingSDK.ResetStatics();
        UrlOpener.Use(scene, new ReportingUrlOpener(UrlOpener.Of(scene)));
        var sdk = scene.CreateObject("Marketing SDK").AddComponent<MarketingSDK>();
        DebugOverlay.Of(scene).AddPage("marketing", new MarketingOverlayPage().Fill);
        if (EventLines.Enabled && MarketingSDK.IsActive)
        {
            ReportEvents(scene, sdk);
        }

        return sdk;
    }

    /// <summary>Reports each run's start, win and loss to analytics, with the level file's name as its id.</summary>
    public static void ReportLevels(Scene scene, KitchenGameObjects game, IReadOnlyList<LevelFileEntry> entries)
    {
        var ids = entries.Where(e => e.Definition is not null).Select(e => Path.GetFileNameWithoutExtension(e.Path)).ToArray();
        var reporter = game.GameManager.Object.AddComponent<LevelAnalyticsReporter>();
        reporter.gameManager = game.GameManager;
        reporter.levelManager = game.LevelManager;
        reporter.levelId = i => i >= 0 && i < ids.Length ? ids[i] : game.LevelManager.levels[i].Name;
        _ = scene;
    }

    private static void ReportEvents(Scene scene, MarketingSDK sdk)
    {
        sdk.OnManagerInitialized += (m, shared) => EventLines.Write(
            ("event", "marketing-start"), ("manager", m.GetType().Name), ("dataSharable", shared), ("frame", scene.Time.FrameCount));
        sdk.OnConsentResult += (status, shared) => EventLines.Write(
            ("event", "consent"), ("status", status.ToString()), ("dataSharable", shared), ("frame", scene.Time.FrameCount));
        var ads = MarketingSDK.Ads;
        ads.OnInterstitialShowed += (p, u) => Ad(scene, "interstitial", "shown", p, u);
        ads.OnInterstitialShowFailed += (p, u, r) => Ad(scene, "interstitial", "failed " + r, p, u);
        ads.OnRewardedShowed += (p, u, o) => Ad(scene, "rewarded", "shown", p, u);
        ads.OnRewardedShowFailed += (p, u, o, r) => Ad(scene, "rewarded", "failed " + r, p, u);
        ads.OnBannerShowed += (p, u) => Ad(scene, "banner", "shown", p, u);
        MarketingSDK.Analytics.OnEventSent += r => EventLines.Write(
            ("event", r.IsUserProperty ? "user-property" : "analytics"), ("name", r.Name), ("params", Render(r.Parameters)), ("frame", scene.Time.FrameCount));
        MarketingJournal.OnEntry += e =>
        {
            switch (e.Kind)
            {
                case MarketingJournal.EntryKind.AdClosed:
                    EventLines.Write(("event", "ad"), ("format", e.Name), ("result", "closed " + e.Text), ("frame", scene.Time.FrameCount));
                    break;
                case MarketingJournal.EntryKind.InterstitialRequest:
                    EventLines.Write(("event", "interstitial-request"), ("result", e.Text), ("frame", scene.Time.FrameCount));
                    break;
                case MarketingJournal.EntryKind.Event or MarketingJournal.EntryKind.UserProperty:
                    // The first-session calls, which go to each platform on its own and not through the manager.
                    EventLines.Write(("event", e.Kind == MarketingJournal.EntryKind.Event ? "analytics" : "user-property"), ("name", e.Name), ("params", e.Detail), ("frame", scene.Time.FrameCount));
                    break;
            }
        };
    }

    private static string Render(IReadOnlyList<EventParameter> ps) =>
        string.Join(", ", ps.Select(p => p.Name + "=" + Convert.ToString(p.Value, CultureInfo.InvariantCulture)));

    private static void Ad(Scene scene, string format, string result, string platform, string unit) =>
        EventLines.Write(("event", "ad"), ("format", format), ("result", result), ("platform", platform), ("unit", unit), ("frame", scene.Time.FrameCount));

    /// <summary>Reports every address handed to the opener as an event line, then passes it on.</summary>
    private sealed class ReportingUrlOpener(IUrlOpener inner) : IUrlOpener
    {
        public bool Open(string address)
        {
            EventLines.Write(("event", "open-address"), ("address", address));
            return inner.Open(address);
        }
    }
}
