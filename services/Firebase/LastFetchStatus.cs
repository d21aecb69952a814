namespace Tovenrik.Services.Firebase;

/// <summary>Status of the last fetch.</summary>
public enum LastFetchStatus
{
    Success = 0,
    Failure = 1,
    Pending = 2,
}
