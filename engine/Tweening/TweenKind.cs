/*
 * Selects what TweenNode captures and writes at each step; Interval and Callback write nothing.
 */
namespace Tovenrik.Runtime.Tweening;

internal enum TweenKind
{
    Interval,
    Callback,
    Float,
    Color,
    Alpha,
    Move,
    LocalMove,
    LocalMoveAxis,
    Scale,
    Rotate,
    LocalRotate,
    RotateBy,
    Jump,
    PunchRotation,
    PunchPosition,
    PunchScale,
    Sequence,
}
