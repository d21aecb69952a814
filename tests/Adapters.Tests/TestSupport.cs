using System.Text.Json.Nodes;
using System.Text.Json;
using Tovenrik.MarketingSDK.Firebase;
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime.Storage;
using Tovenrik.Runtime;
using Tovenrik.Services.Recording;

namespace Tovenrik.MarketingSDK.Adapters.Tests;

/// <summary>
/// A fresh run for the services: a headless host stepping 1/60 s frames, whose stand-ins and shared start-up controller
/// are its own (fresh), records going to a scratch data folder, and the log threshold at Debug. Undone on dispose.
/// </summary>
internal sealed class ServiceRig : IDisposable
{
    private readonly LogCapture _capture;

    public ServiceRig(Settings? settings = null)
    {
        Host = new HeadlessHost(new Scene(SettingsStore.InMemory(), new ManualClock(new DateTime(2026, 3, 5, 7, 41, 0, DateTimeKind.Utc))));
        ResetServices();
        DataFolder = Path.Combine(Path.GetTempPath(), "adapters-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        ServiceRecords.DataFolder = DataFolder;
        SDKLog.SetLogLevel(LogLevel.Debug, false);
        _capture = Log.Capture();
        Handler = Host.Scene.CreateObject("Marketing SDK").AddComponent<HandlerComponent>();
        Settings = settings ?? FullSettings();
    }

    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scene;

    public HandlerComponent Handler { get; }

    public Settings Settings { get; }

    public string DataFolder { get; }

    /// <summary>The log lines written so far, as the log received them.</summary>
    public IReadOnlyList<string> Lines => _capture.Messages.ToList();

    /// <summary>Settings with every key the adapters need, at fake values.</summary>
    public static Settings FullSettings() => new()
    {
        LogLevel = LogLevel.Debug,
        SDKConfigs = new SDKConfigs
        {
            FacebookAppId = "fake-fb-app",
            GameAnalyticsAndroidGameKey = "fake-ga-game",
            GameAnalyticsAndroidSecretKey = "fake-ga-secret",
            AppsflyerDevKey = "fake-af-dev-key",
            AppsflyerAndroidAppID = "com.example.fake",
            ABTestCohort = "B",
        },
    };

    public static void ResetServices()
    {
        FirebaseSDKController.Reset();
        StandIns.ResetAll();
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(double seconds) => Host.StepSeconds(seconds);

    public void StepUntil(string step, Func<bool> until, double maxSeconds = 20) => Host.StepUntil(step, until, maxSeconds);

    /// <summary>Lines of the log that contain <paramref name="text"/>.</summary>
    public int LinesWith(string text) => Lines.Count(l => l.Contains(text, StringComparison.Ordinal));

    public void Dispose()
    {
        _capture.Dispose();
        Host.Dispose();
        try
        {
            Directory.Delete(DataFolder, true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>A bare host component for platforms.</summary>
internal sealed class HandlerComponent : Component
{
}

/// <summary>Reads a stand-in's records as JSON objects, without the frame, time, session and install fields, for comparison.</summary>
internal static class Records
{
    /// <summary>The records of <paramref name="service"/> still in memory, oldest first.</summary>
    public static List<JsonObject> Of(string service) =>
        ServiceRecords.For(service).Recent().Select(Parse).ToList();

    /// <summary>The records of <paramref name="service"/> as compact text without the frame field, oldest first.</summary>
    public static List<string> Texts(string service) => Of(service).Select(o => o.ToJsonString()).ToList();

    /// <summary>The records of the service's file, one per line, each parsed whole.</summary>
    public static List<JsonObject> FromFile(string path) =>
        File.ReadAllLines(path).Select(Parse).ToList();

    private static JsonObject Parse(string line)
    {
        var o = JsonNode.Parse(line, documentOptions: new JsonDocumentOptions())!.AsObject();
        o.Remove("frame");
        o.Remove("utc");
        o.Remove("session");
        o.Remove("install");
        return o;
    }
}
