using System.Numerics;

namespace Tovenrik.Runtime.Platform;

/// <summary>
/// The platform's raw input for the current frame: the window backend fills it before each frame;
/// headless runs and tests set it by hand. Positions are window pixels with the origin at the top left
/// (the platform's own convention); the input module turns them into touches with the origin at the bottom left.
/// </summary>
/// <remarks>
/// A press and a release that both come between two frames (a quick click, a touchpad tap, a quick key press) are
/// kept: for a key, <see cref="WasKeyPressed"/> and <see cref="WasKeyReleased"/> are both true in that frame while
/// <see cref="IsKeyDown"/> is false; the primary mouse button is reported held for that one frame and released in
/// the next (<see cref="SetMouseLeft"/>), so every reader sees the press and then the release.
/// </remarks>
public sealed class RawInput
{
    /// <summary>Quick clicks kept for later frames while earlier ones are still being reported.</summary>
    public const int MaxPendingClicks = 4;

    private readonly bool[] _down = new bool[(int)Key.Count];
    private readonly bool[] _previous = new bool[(int)Key.Count];
    private readonly bool[] _tapped = new bool[(int)Key.Count];
    private readonly System.Text.StringBuilder _typed = new();
    private int _pendingClicks;
    private bool _releaseDue;

    /// <summary>Mouse position in window pixels, origin top left.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Whether the primary mouse button is held (as reported for this frame).</summary>
    public bool MouseLeftDown { get; set; }

    /// <summary>Whether the mouse is over the window.</summary>
    public bool MouseInsideWindow { get; set; } = true;

    /// <summary>Wheel movement this frame.</summary>
    public float MouseWheel { get; set; }

    /// <summary>Real touch points (the mouse is not among them).</summary>
    public List<RawTouch> Touches { get; } = new();

    /// <summary>Left stick of the first gamepad, each axis -1..1 (y up).</summary>
    public Vector2 GamepadStick { get; set; }

    /// <summary>
    /// True while the scene reads the whole keyboard: the keys after <see cref="Key.W"/> and the text typed
    /// (<see cref="TypedText"/>), as a level editor does. Off by default, so the game's frame reads only its own keys.
    /// </summary>
    public bool WantsFullKeyboard { get; set; }

    /// <summary>The characters typed since the last frame, in order (filled only while <see cref="WantsFullKeyboard"/>).</summary>
    public string TypedText => _typed.Length == 0 ? string.Empty : _typed.ToString();

    /// <summary>Marks the start of a frame: key states of the last frame become the previous states.</summary>
    public void NextFrame()
    {
        Array.Copy(_down, _previous, _down.Length);
        Array.Clear(_tapped);
        MouseWheel = 0;
        _typed.Clear();
    }

    /// <summary>Records text typed since the last frame (the platform's character queue, or a test).</summary>
    public void AddTypedText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        _typed.Append(text);
    }

    public void SetKey(Key key, bool isDown) => _down[(int)key] = isDown;

    /// <summary>
    /// Records that <paramref name="key"/> went down since the last frame (the platform's queue of presses). When it
    /// is already up again by now, the frame reports it pressed and released; when it is still held, as pressed.
    /// </summary>
    public void AddKeyPress(Key key)
    {
        if (!_down[(int)key] && !_previous[(int)key])
        {
            _tapped[(int)key] = true;
        }
    }

    public bool IsKeyDown(Key key) => _down[(int)key];

    /// <summary>True in the frame the key went down (also when it came up again before the frame).</summary>
    public bool WasKeyPressed(Key key) => (_down[(int)key] && !_previous[(int)key]) || _tapped[(int)key];

    /// <summary>True in the frame the key came up (also when it went down in the same frame).</summary>
    public bool WasKeyReleased(Key key) => (!_down[(int)key] && _previous[(int)key]) || _tapped[(int)key];

    /// <summary>
    /// True when the key was down at some moment since the last frame: held now, held at the last frame, or pressed and
    /// released in between. Read a modifier with it, so that a chord whose keys all went down and up again within one
    /// frame (a quick Alt+Enter) is still seen as a chord.
    /// </summary>
    public bool WasKeyDownThisFrame(Key key) => _down[(int)key] || _previous[(int)key] || _tapped[(int)key];

    /// <summary>
    /// True in the frame <paramref name="key"/> went down while either <paramref name="modifier"/> or
    /// <paramref name="otherModifier"/> was down at some moment of the frame (see <see cref="WasKeyDownThisFrame"/>).
    /// </summary>
    public bool WasChordPressed(Key modifier, Key otherModifier, Key key) =>
        WasKeyPressed(key) && (WasKeyDownThisFrame(modifier) || WasKeyDownThisFrame(otherModifier));

    /// <summary>
    /// Sets the primary button for this frame from the platform: whether it is held now, and how many presses that were
    /// released again came since the last frame without being seen held. Each such click is reported as held for one
    /// frame and released in the next; clicks that come while one is being reported wait their turn (up to
    /// <see cref="MaxPendingClicks"/>). A button held now ends the waiting clicks.
    /// </summary>
    public void SetMouseLeft(bool isDown, int quickClicks = 0)
    {
        _pendingClicks = Math.Min(MaxPendingClicks, _pendingClicks + Math.Max(0, quickClicks));
        if (_releaseDue)
        {
            _releaseDue = false;
            MouseLeftDown = false;
            return;
        }

        if (isDown)
        {
            _pendingClicks = 0;
            MouseLeftDown = true;
            return;
        }

        if (_pendingClicks > 0 && !MouseLeftDown)
        {
            _pendingClicks--;
            _releaseDue = true;
            MouseLeftDown = true;
            return;
        }

        MouseLeftDown = false;
    }
}
