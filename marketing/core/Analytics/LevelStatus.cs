namespace Tovenrik.MarketingSDK;

/// <summary>Outcome of one level run as reported to analytics; platforms that send text send the member's name.</summary>
public enum LevelStatus
{
    /// <summary>The run was lost.</summary>
    Fail = 0,

    /// <summary>The run was won.</summary>
    Success = 1,

    /// <summary>The run began.</summary>
    Start = 2,

    /// <summary>The level was skipped.</summary>
    Skip = 3,
}
