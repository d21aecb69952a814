namespace Tovenrik.Utilities.Input;

/// <summary>Direction of a finished drag that was fast enough to count as a swipe (screen y grows upwards).</summary>
public enum SwipeDirection
{
    None = 0,
    Left = 1,
    Right = 2,
    Up = 3,
    Down = 4,
}
