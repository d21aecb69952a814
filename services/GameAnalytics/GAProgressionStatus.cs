namespace Tovenrik.Services.GameAnalytics;

/// <summary>Progression status codes of the game-analytics service.</summary>
public enum GAProgressionStatus
{
    Undefined = 0,
    Start = 1,
    Complete = 2,
    Fail = 3,
}
