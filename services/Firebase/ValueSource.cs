namespace Tovenrik.Services.Firebase;

/// <summary>Where a value came from.</summary>
public enum ValueSource
{
    /// <summary>No value at all.</summary>
    Static = 0,

    /// <summary>The registered default.</summary>
    Default = 1,

    /// <summary>An activated server value.</summary>
    Remote = 2,
}
