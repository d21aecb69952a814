namespace Tovenrik.Runtime.Platform;

/// <summary>The haptic patterns the game plays.</summary>
public enum HapticPattern
{
    /// <summary>A light, happy buzz (a won run).</summary>
    Success,

    /// <summary>A heavier, longer buzz (a lost run).</summary>
    Failure,
}
