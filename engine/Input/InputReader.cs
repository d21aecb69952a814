using System.Numerics;
using Tovenrik.Runtime.Platform;

namespace Tovenrik.Runtime.Input;

/// <summary>
/// The engine's input module (<see cref="FrameStep.Input"/>): turns the platform's raw input into the touch list,
/// and answers axis, key, mouse and screen-density queries for the rest of the frame.
/// </summary>
/// <remarks>
/// <para>Touches: the left mouse button is finger 0; real touches the system reports are fingers 1 + the platform's id.
/// The mouse starts a touch only on a press (up in the previous frame, down now) inside the focused window, and
/// only while no real touch is reported (platforms that mirror touches onto the mouse would count them twice).</para>
/// <para>A touch ends (phase <see cref="TouchPhase.Ended"/>) in the first frame the button is seen up, or the pointer
/// is seen outside the window: a finger sliding off the screen edge. A lost window focus cancels every touch
/// (<see cref="TouchPhase.Cancelled"/>, at its last position). A finished touch is listed for that one frame.
/// After a touch ended by leaving the window or by focus loss, a new one needs a new press.</para>
/// <para>Positions are screen pixels with the origin at the bottom left and y up: y = screen height − the platform's y.</para>
/// <para>While <see cref="Suspended"/> (the developer overlay is open) the game gets no input at all: no touches
/// (those in progress are dropped without a release, so a drag begun before is not applied), every key reads as up
/// and the axes as 0. A button or finger still held when the suspension ends needs a new press.</para>
/// </remarks>
public sealed class InputReader : IInputModule
{
    /// <summary>Screen density used when the system reports none, unless changed (the common desktop density).</summary>
    public const float DefaultFallbackDpi = 96f;

    private readonly Scene _scene;
    private readonly List<Touch> _touches = new();
    private readonly List<Tracked> _real = new();
    private readonly HashSet<int> _ignoredRealIds = new();
    private readonly HashSet<int> _seenRealIds = new();
    private Tracked? _mouse;
    private bool _mouseWasDown;
    private float _gamepadDeadZone = 0.15f;

    public InputReader(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        this._scene = scene;
    }

    /// <summary>The scene's input reader; installs one as <see cref="Scene.InputModule"/> when the scene has none.</summary>
    /// <exception cref="InvalidOperationException">The scene runs another kind of input module.</exception>
    public static InputReader Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        switch (scene.InputModule)
        {
            case InputReader r:
                return r;
            case null:
                var made = new InputReader(scene);
                scene.InputModule = made;
                return made;
            default:
                throw new InvalidOperationException($"The scene's input module is a {scene.InputModule.GetType().Name}, not the touch input reader.");
        }
    }

    /// <summary>
    /// While true, nothing reaches the game: no touches, no keys, no axes (see the remarks). The developer overlay sets it
    /// while it is open. Raw input itself (<see cref="Scene.RawInput"/>) is left as the platform filled it.
    /// </summary>
    public bool Suspended { get; set; }

    /// <summary>Something that fills the raw input before it is read each frame (a script replay); null for the platform's own input.</summary>
    public IRawInputSource? RawSource { get; set; }

    /// <summary>This frame's touches: the mouse's first, then real ones in the order they began.</summary>
    public IReadOnlyList<Touch> Touches => _touches;

    public int TouchCount => _touches.Count;

    /// <summary>The touch at <paramref name="index"/> in this frame's list.</summary>
    public Touch GetTouch(int index) => _touches[index];

    /// <summary>The mouse pointer in screen pixels (origin bottom left, y up); may lie outside the screen.</summary>
    public Vector2 MousePosition => ToScreen(_scene.RawInput.MousePosition);

    /// <summary>Whether the mouse pointer is over the window.</summary>
    public bool IsMouseInsideWindow => _scene.RawInput.MouseInsideWindow;

    /// <summary>Wheel movement this frame (positive away from the user; 0 while <see cref="Suspended"/>).</summary>
    public float MouseWheel => Suspended ? 0f : _scene.RawInput.MouseWheel;

    /// <summary>The text typed this frame (empty while <see cref="Suspended"/>, and unless the scene reads the whole keyboard: <see cref="RawInput.WantsFullKeyboard"/>).</summary>
    public string TypedText => Suspended ? string.Empty : _scene.RawInput.TypedText;

    /// <summary>Settings-store key (float) of the density used where the system reports none.</summary>
    public const string FallbackDpiKey = "ScreenDpiFallback";

    /// <summary>
    /// Density used when the system reports none (dots per inch, above 0): the stored "ScreenDpiFallback" when it holds
    /// a plausible value (30..1000), else 96. Setting it stores it.
    /// </summary>
    public float FallbackDpi
    {
        get
        {
            var stored = _scene.Settings.GetFloat(FallbackDpiKey, DefaultFallbackDpi);
            return stored is >= 30f and <= 1000f ? stored : DefaultFallbackDpi;
        }

        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A screen density must be a positive number of dots per inch.");
            }

            _scene.Settings.SetFloat(FallbackDpiKey, value);
        }
    }

    /// <summary>Screen dots per inch: the monitor's, or <see cref="FallbackDpi"/> where the system reports none. Never 0.</summary>
    public float ScreenDpi => _scene.Screen.Dpi > 0f && float.IsFinite(_scene.Screen.Dpi) ? _scene.Screen.Dpi : FallbackDpi;

    /// <summary>True when the system reported the monitor's density (false: <see cref="ScreenDpi"/> is the fallback).</summary>
    public bool IsDpiReported => _scene.Screen.Dpi > 0f && float.IsFinite(_scene.Screen.Dpi);

    /// <summary>Gamepad stick values below this magnitude (per axis, 0..1) read as 0.</summary>
    public float GamepadDeadZone
    {
        get => _gamepadDeadZone;
        set => _gamepadDeadZone = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 0.99f);
    }

    /// <summary>
    /// A raw axis, −1..1, without smoothing: "Horizontal" (Right/D minus Left/A plus the gamepad stick's x) or
    /// "Vertical" (Up/W minus Down/S plus the stick's y), clamped.
    /// </summary>
    /// <exception cref="ArgumentException">No axis has that name.</exception>
    public float GetAxisRaw(string axisName)
    {
        if (axisName is not ("Horizontal" or "Vertical"))
        {
            throw new ArgumentException($"No input axis is named '{axisName}' (there are \"Horizontal\" and \"Vertical\").", nameof(axisName));
        }

        if (Suspended)
        {
            return 0f;
        }

        var raw = _scene.RawInput;
        float keys, stick;
        switch (axisName)
        {
            case "Horizontal":
                keys = (raw.IsKeyDown(Key.Right) || raw.IsKeyDown(Key.D) ? 1f : 0f) - (raw.IsKeyDown(Key.Left) || raw.IsKeyDown(Key.A) ? 1f : 0f);
                stick = raw.GamepadStick.X;
                break;
            case "Vertical":
                keys = (raw.IsKeyDown(Key.Up) || raw.IsKeyDown(Key.W) ? 1f : 0f) - (raw.IsKeyDown(Key.Down) || raw.IsKeyDown(Key.S) ? 1f : 0f);
                stick = raw.GamepadStick.Y;
                break;
            default:
                throw new ArgumentException($"No input axis is named '{axisName}' (there are \"Horizontal\" and \"Vertical\").", nameof(axisName));
        }

        if (!float.IsFinite(stick) || MathF.Abs(stick) < _gamepadDeadZone)
        {
            stick = 0f;
        }

        return Math.Clamp(keys + stick, -1f, 1f);
    }

    /// <summary>Whether the key is held in this frame (false while <see cref="Suspended"/>).</summary>
    public bool IsKeyDown(Key key) => !Suspended && _scene.RawInput.IsKeyDown(key);

    /// <summary>True in the frame the key went down (false while <see cref="Suspended"/>).</summary>
    public bool WasKeyPressed(Key key) => !Suspended && _scene.RawInput.WasKeyPressed(key);

    /// <summary>
    /// True when the key was down at some moment since the last frame (false while <see cref="Suspended"/>): read a
    /// modifier with it, so a quick chord whose keys all went down and up within one frame is still a chord.
    /// </summary>
    public bool WasKeyDownThisFrame(Key key) => !Suspended && _scene.RawInput.WasKeyDownThisFrame(key);

    /// <summary>True in the frame the key went up (false while <see cref="Suspended"/>).</summary>
    public bool WasKeyReleased(Key key) => !Suspended && _scene.RawInput.WasKeyReleased(key);

    /// <inheritdoc />
    public void ReadInput(Scene scene)
    {
        var raw = this._scene.RawInput;
        RawSource?.Fill(this._scene, raw);
        var focus = this._scene.Screen.HasFocus || RawSource is { OwnsPointer: true };

        _touches.Clear();
        if (Suspended)
        {
            DropAll(raw);
            return;
        }

        ReadMouse(raw, focus);
        ReadRealTouches(raw, focus);

        if (_mouse is not null)
        {
            _touches.Add(_mouse.Current);
            if (_mouse.Current.IsFinished)
            {
                _mouse = null;
            }
        }

        for (var i = 0; i < _real.Count; i++)
        {
            _touches.Add(_real[i].Current);
        }

        _real.RemoveAll(static t => t.Current.IsFinished);
    }

    // Forgets every touch without ending it; held fingers and buttons need a new press afterwards.
    private void DropAll(RawInput raw)
    {
        _mouse = null;
        _mouseWasDown = raw.MouseLeftDown;
        foreach (var t in _real)
        {
            _ignoredRealIds.Add(t.PlatformId);
        }

        _real.Clear();
        foreach (var r in raw.Touches)
        {
            _ignoredRealIds.Add(r.Id);
        }
    }

    private void ReadMouse(RawInput raw, bool focus)
    {
        var down = raw.MouseLeftDown;
        var pos = ToScreen(raw.MousePosition);
        if (_mouse is not null)
        {
            if (!focus)
            {
                _mouse.Finish(TouchPhase.Cancelled);
            }
            else if (!down || !raw.MouseInsideWindow)
            {
                _mouse.MoveTo(pos, TouchPhase.Ended);
            }
            else
            {
                _mouse.MoveTo(pos, null);
            }
        }
        else if (down && !_mouseWasDown && focus && raw.MouseInsideWindow && raw.Touches.Count == 0 && _real.Count == 0)
        {
            _mouse = new Tracked(0, 0, pos);
        }

        _mouseWasDown = down;
    }

    private void ReadRealTouches(RawInput raw, bool focus)
    {
        _seenRealIds.Clear();
        foreach (var t in raw.Touches)
        {
            _seenRealIds.Add(t.Id);
        }

        _ignoredRealIds.IntersectWith(_seenRealIds);

        foreach (var t in _real)
        {
            if (!focus)
            {
                t.Finish(TouchPhase.Cancelled);
                _ignoredRealIds.Add(t.PlatformId);
                continue;
            }

            var found = false;
            foreach (var r in raw.Touches)
            {
                if (r.Id == t.PlatformId)
                {
                    t.MoveTo(ToScreen(r.Position), null);
                    found = true;
                    break;
                }
            }

            if (!found)
            {
                t.Finish(TouchPhase.Ended);
            }
        }

        if (!focus)
        {
            return;
        }

        foreach (var r in raw.Touches)
        {
            if (_ignoredRealIds.Contains(r.Id) || IsTracked(r.Id))
            {
                continue;
            }

            _real.Add(new Tracked(r.Id, r.Id + 1, ToScreen(r.Position)));
        }
    }

    private bool IsTracked(int platformId)
    {
        foreach (var t in _real)
        {
            if (t.PlatformId == platformId)
            {
                return true;
            }
        }

        return false;
    }

    private Vector2 ToScreen(Vector2 platform) => _scene.Screen.WindowToScreen(platform);

    private sealed class Tracked
    {
        public Tracked(int platformId, int fingerId, Vector2 position)
        {
            PlatformId = platformId;
            Current = new Touch(fingerId, position, Vector2.Zero, TouchPhase.Began);
        }

        public int PlatformId { get; }

        public Touch Current { get; private set; }

        /// <summary>Moves to <paramref name="position"/>; the phase is moved or stationary unless given.</summary>
        public void MoveTo(Vector2 position, TouchPhase? phase)
        {
            var delta = position - Current.Position;
            var p = phase ?? (delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved);
            Current = Current with { Position = position, DeltaPosition = delta, Phase = p };
        }

        /// <summary>Ends where it is.</summary>
        public void Finish(TouchPhase phase) => Current = Current with { DeltaPosition = Vector2.Zero, Phase = phase };
    }
}
