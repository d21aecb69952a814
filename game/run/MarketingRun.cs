using System.Buffers;
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using KitchenFling.Game.Flow;
using Tovenrik.MarketingSDK;
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime.Overlay;
using Tovenrik.Runtime.Platform;
using Tovenrik.Runtime;
using Tovenrik.Services.ConsentRegion;

namespace KitchenFling.Game.Run;

/// <summary>
/// Puts the marketing library into a game run: the bootstrap object, the level events, an event line for every address
/// handed to the page opener, and event lines for the library's start-ups, the consent result, ad shows
/// and closes, and the analytics events it sends.
/// </summary>
public static class MarketingRun
{
    /// <summary>Settings-store key (text) of the install id the services' stand-ins stamp their records with.</summary>
    public const string InstallIdKey = "ServiceStandIns_InstallId";

    /// <summary>
    /// Adds the marketing bootstrap to <paramref name="scene"/> before the game's own objects are made. The
    /// consent-region stand-in answers for <paramref name="region"/> when one is named ("NONE": no country known),
    /// else from the system's locale when <paramref name="askSystemRegion"/> is set (a window run), else it is not asked
    /// (headless runs, so scripted input plays the same on every machine).
    /// </summary>
    public static MarketingSDK Install(Scene scene, string? region = null, bool askSystemRegion = false)
    {
        // The placeholder and service adapters are found by type name among the loaded assemblies: load theirs.
        GenericUtilities.RegisterModule(typeof(Tovenrik.MarketingSDK.Dummy.DummySDKPlatformSet).Assembly);
        MarketingSDK.ResetStatics();

        // The outside services' stand-ins belong to the host, as the services to the device: each game starts them afresh.
        Tovenrik.MarketingSDK.Firebase.FirebaseSDKController.Reset();
        Tovenrik.Services.Recording.StandIns.ResetAll();
        Tovenrik.Services.Recording.ServiceRecords.StartSession(scene.WallClock, InstallId(scene), Guid.NewGuid().ToString("N"));
        if (region is not null)
        {
            ConsentRegionService.UseCountry(region);
        }
        else if (askSystemRegion)
        {
            ConsentRegionService.UseSystemRegion();
        }

        UrlOpener.Use(scene, new ReportingUrlOpener(UrlOpener.Of(scene)));
        var sdk = scene.CreateObject("Marketing SDK").AddComponent<MarketingSDK>();
        DebugOverlay.Of(scene).AddPage("marketing", new MarketingOverlayPage(ServiceLines).Fill);
        if (EventLines.Enabled && MarketingSDK.IsActive)
        {
            ReportEvents(scene, sdk);
        }

        return sdk;
    }

    /// <summary>The install id of the scene's data folder: made once (random) and kept in its settings store.</summary>
    public static string InstallId(Scene scene)
    {
        var id = scene.Settings.GetString(InstallIdKey, string.Empty);
        if (id.Length != 32 || !id.All(char.IsAsciiHexDigit))
        {
            id = Guid.NewGuid().ToString("N");
            scene.Settings.SetString(InstallIdKey, id);
        }

        return id;
    }

    /// <summary>
    /// Reports each run's start, win and loss to analytics with the level's stable id (<see cref="LevelId"/>) beside its
    /// position, so inserting a level does not mix the statistics of the levels after it.
    /// </summary>
    public static void ReportLevels(Scene scene, KitchenGameObjects game, IReadOnlyList<LevelFileEntry> entries)
    {
        var ids = entries.Where(e => e.Definition is not null).Select(LevelId).ToArray();
        var reporter = game.GameManager.Object.AddComponent<LevelAnalyticsReporter>();
        reporter.gameManager = game.GameManager;
        reporter.LevelManager = game.LevelManager;
        reporter.LevelId = i => i >= 0 && i < ids.Length ? ids[i] : game.LevelManager.levels[i].Name;
        game.Hints.LevelId = reporter.LevelId;
        _ = scene;
    }

    /// <summary>
    /// A level's stable id: its file's name without the extension, a '.', and the first eight hexadecimal digits of the
    /// SHA-256 of its objects (the "objects" array written compactly, so layout, comments and a changed solution keep
    /// the id; a changed level gets a new one), e.g. "01-first-cut.3fa9c21b". Only letters, digits, '-', '_' and '.'
    /// occur when the file's name has no others. A file that cannot be read again keeps its name alone.
    /// </summary>
    public static string LevelId(LevelFileEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        var name = Path.GetFileNameWithoutExtension(entry.Path);
        return ContentHash(entry.Path) is { } hash ? name + "." + hash : name;
    }

    private static string? ContentHash(string path)
    {
        try
        {
            using var doc = JsonDocument.Parse(Tovenrik.Runtime.Storage.SafeFile.ReadAllBytes(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var buffer = new ArrayBufferWriter<byte>();
            using (var writer = new Utf8JsonWriter(buffer))
            {
                if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("objects", out var objects))
                {
                    objects.WriteTo(writer);
                }
                else
                {
                    doc.RootElement.WriteTo(writer);
                }
            }

            return Convert.ToHexStringLower(SHA256.HashData(buffer.WrittenSpan))[..8];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return null;
        }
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
            ("event", r.IsUserProperty ? "user-property" : "analytics"), ("name", r.Name), ("params", Pairs(r.Parameters)), ("frame", scene.Time.FrameCount));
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
                    EventLines.Write(
                        ("event", e.Kind == MarketingJournal.EntryKind.Event ? "analytics" : "user-property"),
                        ("name", e.Name),
                        ("params", e.Kind == MarketingJournal.EntryKind.Event ? Pairs(e.Parameters ?? []) : Pairs([new EventParameter("value", e.Text)])),
                        ("frame", scene.Time.FrameCount));
                    break;
            }
        };
    }

    /// <summary>The parameters as name/value pairs in their order, written as a JSON object on the event line.</summary>
    private static List<KeyValuePair<string, object?>> Pairs(IReadOnlyList<EventParameter> ps) =>
        ps.Select(p => new KeyValuePair<string, object?>(p.Name ?? string.Empty, p.Value is Enum e ? e.ToString() : p.Value)).ToList();

    /// <summary>The services' stand-ins: each one's record and refusal counts and its last two records.</summary>
    private static void ServiceLines(List<string> lines)
    {
        var recorders = Tovenrik.Services.Recording.ServiceRecords.All;
        if (recorders.Count == 0)
        {
            return;
        }

        lines.Add("services (records, refused):");
        foreach (var r in recorders.OrderBy(r => r.Service, StringComparer.Ordinal))
        {
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"  {r.Service}: {r.Count}, {r.Violations}"));
            var recent = r.Recent();
            for (var i = Math.Max(0, recent.Count - 2); i < recent.Count; i++)
            {
                lines.Add("    " + Short(recent[i]));
            }
        }
    }

    /// <summary>A record for the overlay: its frame and op first, without the time, session and install every record carries.</summary>
    private static string Short(string record)
    {
        try
        {
            if (System.Text.Json.Nodes.JsonNode.Parse(record) is System.Text.Json.Nodes.JsonObject o)
            {
                var frame = o["frame"]?.ToJsonString();
                var op = (string?)o["op"];
                foreach (var name in new[] { "frame", "utc", "session", "install", "op" })
                {
                    o.Remove(name);
                }

                return "[" + frame + "] " + op + " " + o.ToJsonString();
            }
        }
        catch (JsonException)
        {
        }

        return record;
    }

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
