namespace Tovenrik.Services.Firebase;

/// <summary>Why the last fetch failed.</summary>
public enum FetchFailureReason
{
    /// <summary>No failure recorded.</summary>
    Invalid = 0,

    /// <summary>The server refused because of too many fetches.</summary>
    Throttled = 1,

    /// <summary>Any other error.</summary>
    Error = 2,
}
