/*
 * Provides analytics platforms that record what they receive, for tests to compare. Every override
 * passes its operation name and arguments to Note, which stores the raw arguments and a readable
 * line side by side. The base recorder never reports ready by itself; Finish does that. The
 * derived classes differ in when readiness comes and in their type names, which serve as platform
 * IDs.
 */
using System.Globalization;
using Tovenrik.Runtime;

namespace Tovenrik.MarketingSDK.Tests.Analytics;

/// <summary>An analytics platform that writes every call it receives as one line; ready only when told.</summary>
public class RecordingAnalyticsPlatform : AnalyticsPlatformBase
{
    public RecordingAnalyticsPlatform(Component monoHandler, Settings settings)
        : base(monoHandler, settings)
    {
        // GetType gives the run-time class, so a derived platform gets its own name, such as
        // "SlowAnalyticsPlatform", without setting it.
        PlatformID = GetType().Name;
    }

    /// <summary>
    /// Grows in step with Arguments, so the same index in both lists refers to the same call.
    /// </summary>
    public List<string> Calls { get; } = new();

    /// <summary>Every call's arguments as received, in order.</summary>
    public List<object?[]> Arguments { get; } = new();

    /// <summary>
    /// False until Initialize runs, so a false value alone doesn't show that the platform was
    /// started.
    /// </summary>
    public bool StartedWith { get; private set; }

    /// <summary>
    /// Opens the inherited ready report to tests. Calling it lets the manager replay what it held
    /// for this platform.
    /// </summary>
    public void Finish() => InitializeFinished();

    /// <summary>
    /// Records the start but leaves the platform not ready, which is how a test keeps it in the
    /// starting state.
    /// </summary>
    public override void Initialize(bool dataSharable)
    {
        StartedWith = dataSharable;
        Note("Initialize", dataSharable);
    }

    public override void DataSharableChanged(bool dataSharable) => Note("DataSharableChanged", dataSharable);

    public override void ApplicationPauseChanged(bool pause) => Note("ApplicationPauseChanged", pause);

    public override void SetUserProperty(string propertyName, string value) => Note("SetUserProperty", propertyName, value);

    public override void LogGenericEvent(string key) => Note("LogGenericEvent", key);

    public override void LogGenericEventWithParams(string key, IReadOnlyList<EventParameter> parameters) =>
        Note("LogGenericEventWithParams", key, parameters);

    /// <summary>
    /// Time is turned into text before it is noted, so Arguments holds a string here, not a float.
    /// 12.5 becomes "12.5", zero becomes "0", and a missing time becomes "absent", which keeps it
    /// apart from the "null" printed for a missing parameter list.
    /// </summary>
    public override void LogLevelEvent(int levelProgressIndex, string levelID, LevelStatus status, float? time, IReadOnlyList<EventParameter>? parameters) =>
        Note("LogLevelEvent", levelProgressIndex, levelID, status, time?.ToString(CultureInfo.InvariantCulture) ?? "absent", parameters);

    /// <summary>
    /// In the ad overrides the operation is a hand-written string that must equal the method name,
    /// since tests compare it with the names they expect. Arguments are noted in signature order.
    /// </summary>
    public override void LogBannerAdLoadRequestedEvent(string adPlatformID, string adUnitID) => Note("LogBannerAdLoadRequestedEvent", adPlatformID, adUnitID);

    public override void LogBannerAdLoadedEvent(string adPlatformID, string adUnitID) => Note("LogBannerAdLoadedEvent", adPlatformID, adUnitID);

    public override void LogBannerAdShownEvent(string adPlatformID, string adUnitID) => Note("LogBannerAdShownEvent", adPlatformID, adUnitID);

    public override void LogBannerAdClickedEvent(string adPlatformID, string adUnitID) => Note("LogBannerAdClickedEvent", adPlatformID, adUnitID);

    /// <summary>
    /// The line shows the unit ID twice, as passed and as held by the info, for example
    /// "P,u,info:u", so a mismatch between them would be visible.
    /// </summary>
    public override void LogBannerAdImpressionEvent(string adPlatformID, string adUnitID, AdInfo adInfo) => Note("LogBannerAdImpressionEvent", adPlatformID, adUnitID, adInfo);

    public override void LogInterstitialAdLoadRequestedEvent(string adPlatformID, string adUnitID) => Note("LogInterstitialAdLoadRequestedEvent", adPlatformID, adUnitID);

    public override void LogInterstitialAdLoadedEvent(string adPlatformID, string adUnitID) => Note("LogInterstitialAdLoadedEvent", adPlatformID, adUnitID);

    public override void LogInterstitialAdShownEvent(string adPlatformID, string adUnitID) => Note("LogInterstitialAdShownEvent", adPlatformID, adUnitID);

    public override void LogInterstitialAdShowFailedEvent(string adPlatformID, string adUnitID, AdFailReason adFailReason) => Note("LogInterstitialAdShowFailedEvent", adPlatformID, adUnitID, adFailReason);

    public override void LogInterstitialAdClickedEvent(string adPlatformID, string adUnitID) => Note("LogInterstitialAdClickedEvent", adPlatformID, adUnitID);

    public override void LogInterstitialMissedOpportunityEvent(string adPlatformID, string adUnitID) => Note("LogInterstitialMissedOpportunityEvent", adPlatformID, adUnitID);

    public override void LogInterstitialAdImpressionEvent(string adPlatformID, string adUnitID, AdInfo adInfo) => Note("LogInterstitialAdImpressionEvent", adPlatformID, adUnitID, adInfo);

    public override void LogRewardedAdLoadRequestedEvent(string adPlatformID, string adUnitID) => Note("LogRewardedAdLoadRequestedEvent", adPlatformID, adUnitID);

    public override void LogRewardedAdLoadedEvent(string adPlatformID, string adUnitID) => Note("LogRewardedAdLoadedEvent", adPlatformID, adUnitID);

    /// <summary>
    /// Rewarded events place the origin third, ahead of any fail reason or info, and tests index
    /// Arguments by that position.
    /// </summary>
    public override void LogRewardedAdShownEvent(string adPlatformID, string adUnitID, string origin) => Note("LogRewardedAdShownEvent", adPlatformID, adUnitID, origin);

    public override void LogRewardedAdShowFailedEvent(string adPlatformID, string adUnitID, string origin, AdFailReason adFailReason) => Note("LogRewardedAdShowFailedEvent", adPlatformID, adUnitID, origin, adFailReason);

    public override void LogRewardedAdRewardEarnedEvent(string adPlatformID, string adUnitID, string origin) => Note("LogRewardedAdRewardEarnedEvent", adPlatformID, adUnitID, origin);

    public override void LogRewardedMissedOpportunityEvent(string adPlatformID, string adUnitID, string origin) => Note("LogRewardedMissedOpportunityEvent", adPlatformID, adUnitID, origin);

    public override void LogRewardedAdImpressionEvent(string adPlatformID, string adUnitID, string origin, AdInfo adInfo) => Note("LogRewardedAdImpressionEvent", adPlatformID, adUnitID, origin, adInfo);

    /// <summary>
    /// The text is fixed at the time of the call, while Arguments keeps the references. A list
    /// changed afterwards would look different in Arguments but not in Calls; the references are
    /// what let tests check identity.
    /// </summary>
    private void Note(string operation, params object?[] args)
    {
        Arguments.Add(args);
        Calls.Add(operation + "(" + string.Join(",", args.Select(Show)) + ")");
    }

    /// <summary>
    /// Formats with the invariant culture so that lines are the same on any machine: 2.5 never
    /// becomes "2,5". A parameter list prints as "[a=1;b=x]", with semicolons to set its pairs
    /// apart from the commas between arguments. An enum value falls to the last arm and prints its
    /// name, such as "Skip".
    /// </summary>
    private static string Show(object? a) => a switch
    {
        null => "null",
        bool b => b ? "True" : "False",
        IReadOnlyList<EventParameter> list => "[" + string.Join(";", list.Select(p => p.Name + "=" + Convert.ToString(p.Value, CultureInfo.InvariantCulture))) + "]",
        AdInfo i => "info:" + i.AdUnitID,
        _ => Convert.ToString(a, CultureInfo.InvariantCulture) ?? string.Empty,
    };
}

/// <summary>A recording platform that reports ready inside its own <see cref="Initialize"/> call.</summary>
public sealed class ImmediateAnalyticsPlatform(Component monoHandler, Settings settings) : RecordingAnalyticsPlatform(monoHandler, settings)
{
    /// <summary>
    /// The base call must come first. Finish triggers the replay of held calls, so reversing the
    /// two would record those calls ahead of "Initialize(True)".
    /// </summary>
    public override void Initialize(bool dataSharable)
    {
        base.Initialize(dataSharable);
        Finish();
    }
}

/// <summary>A recording platform that reports ready only when the test calls <see cref="RecordingAnalyticsPlatform.Finish"/>.</summary>
public sealed class LaterAnalyticsPlatform(Component monoHandler, Settings settings) : RecordingAnalyticsPlatform(monoHandler, settings);

/// <summary>A second late platform type, so three platforms can be told apart.</summary>
public sealed class SlowAnalyticsPlatform(Component monoHandler, Settings settings) : RecordingAnalyticsPlatform(monoHandler, settings);
