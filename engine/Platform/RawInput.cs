using System.Numerics;

namespace KitchenFling.Engine;

/// <summary>Keys the game and tools read. The window backend maps the platform's keys onto these.</summary>
public enum Key
{
    None = 0,
    Escape,
    Enter,
    Space,
    Backspace,
    Tab,
    Grave,
    F1,
    F2,
    F3,
    F11,
    F12,
    LeftAlt,
    RightAlt,
    LeftShift,
    RightShift,
    LeftControl,
    RightControl,
    Up,
    Down,
    Left,
    Right,
    A,
    D,
    K,
    L,
    R,
    S,
    W,
    Count,
}

/// <summary>One touch point as the platform reports it, in window pixels with the origin at the top left.</summary>
public readonly record struct RawTouch(int Id, Vector2 Position);

/// <summary>
/// The platform's raw input for the current frame: the window backend fills it before each frame;
/// headless runs and tests set it by hand. Positions are window pixels with the origin at the top left
/// (the platform's own convention); the input module turns them into touches with the origin at the bottom left.
/// </summary>
public sealed class RawInput
{
    private readonly bool[] down = new bool[(int)Key.Count];
    private readonly bool[] previous = new bool[(int)Key.Count];

    /// <summary>Mouse position in window pixels, origin top left.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Whether the primary mouse button is held.</summary>
    public bool MouseLeftDown { get; set; }

    /// <summary>Whether the mouse is over the window.</summary>
    public bool MouseInsideWindow { get; set; } = true;

    /// <summary>Wheel movement this frame.</summary>
    public float MouseWheel { get; set; }

    /// <summary>Real touch points (the mouse is not among them).</summary>
    public List<RawTouch> Touches { get; } = new();

    /// <summary>Left stick of the first gamepad, each axis -1..1 (y up).</summary>
    public Vector2 GamepadStick { get; set; }

    /// <summary>Marks the start of a frame: key states of the last frame become the previous states.</summary>
    public void NextFrame()
    {
        Array.Copy(down, previous, down.Length);
        MouseWheel = 0;
    }

    public void SetKey(Key key, bool isDown) => down[(int)key] = isDown;

    public bool IsKeyDown(Key key) => down[(int)key];

    /// <summary>True in the frame the key went down.</summary>
    public bool WasKeyPressed(Key key) => down[(int)key] && !previous[(int)key];

    public bool WasKeyReleased(Key key) => !down[(int)key] && previous[(int)key];
}
