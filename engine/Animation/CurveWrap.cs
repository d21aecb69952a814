namespace Tovenrik.Runtime.Animation;

/// <summary>How a curve is read outside the time span of its keys.</summary>
public enum CurveWrap
{
    /// <summary>The first or last key's value is held.</summary>
    Clamp,

    /// <summary>The curve repeats.</summary>
    Loop,

    /// <summary>The curve repeats, every other repeat backwards.</summary>
    PingPong,
}
