namespace Tovenrik.Services.Firebase;

/// <summary>Facts about the last fetch; times are on the scene's wall clock (UTC).</summary>
/// <param name="LastFetchStatus">Success, failure or pending.</param>
/// <param name="LastFetchFailureReason">Why the last failure happened.</param>
/// <param name="ThrottledEndTime">Until when fetching is throttled.</param>
/// <param name="FetchTime">When the last successful fetch happened.</param>
public readonly record struct ConfigInfo(LastFetchStatus LastFetchStatus, FetchFailureReason LastFetchFailureReason, DateTime ThrottledEndTime, DateTime FetchTime);
