namespace Tovenrik.MarketingSDK;

/// <summary>Threshold of <see cref="SDKLog"/>: a line is written when the threshold is at least its level.</summary>
public enum LogLevel
{
    None = 0,
    Error = 1,
    Warning = 2,
    Info = 4,
    Debug = 8,
}
