using System.Numerics;

namespace Tovenrik.Runtime.Input;

/// <summary>
/// One touch of this frame. Positions are screen pixels with the origin at the bottom left and y up.
/// </summary>
/// <param name="FingerId">Stable for the life of the touch: the mouse is finger 0, a real touch is 1 + the platform's id.</param>
/// <param name="Position">Screen pixels, origin bottom left, y up.</param>
/// <param name="DeltaPosition">Pixels moved since the previous frame; zero in the began frame.</param>
/// <param name="Phase">The touch's phase in this frame.</param>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase)
{
    /// <summary>True while the finger is down: began, moved or stationary.</summary>
    public bool IsDown => Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;

    /// <summary>True in the frame the touch finished: ended or cancelled.</summary>
    public bool IsFinished => Phase is TouchPhase.Ended or TouchPhase.Cancelled;
}
