namespace Tovenrik.Runtime.Input;

/// <summary>Where a touch is in its life. A touch lives: began (one frame), moved or stationary, then ended or cancelled (one frame).</summary>
public enum TouchPhase
{
    /// <summary>The finger went down this frame.</summary>
    Began = 0,

    /// <summary>The finger is down and moved since the last frame.</summary>
    Moved = 1,

    /// <summary>The finger is down and did not move since the last frame.</summary>
    Stationary = 2,

    /// <summary>The finger was lifted (or left the window); the touch is gone next frame.</summary>
    Ended = 3,

    /// <summary>The system took the touch away (the window lost focus); the touch is gone next frame.</summary>
    Cancelled = 4,
}
