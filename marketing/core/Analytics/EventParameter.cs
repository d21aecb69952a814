namespace Tovenrik.MarketingSDK;

/// <summary>
/// One analytics event parameter: a name and a value of any kind (text, integer, floating-point number,
/// enumeration value or any object with a text form). Values are shared with the caller, never copied.
/// </summary>
/// <param name="Name">The parameter's name as the analytics services receive it.</param>
/// <param name="Value">The parameter's value; the platform converts it to what its service accepts.</param>
public readonly record struct EventParameter(string Name, object? Value);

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
