using System.Numerics;
using Tovenrik.Runtime.Platform;

namespace Tovenrik.Runtime.Input;

/// <summary>
/// The engine's input module (frame step 2): turns the platform's raw input into the touch list,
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
/// </remarks>
public sealed class InputReader : IInputModule
{
    /// <summary>Screen density used when the system reports none, unless changed (the common desktop density).</summary>
    public const float DefaultFallbackDpi = 96f;

    private readonly Scene scene;
    private readonly List<Touch> touches = new();
    private readonly List<Tracked> real = new();
    private readonly HashSet<int> ignoredRealIds = new();
    private readonly HashSet<int> seenRealIds = new();
    private Tracked? mouse;
    private bool mouseWasDown;
    private float gamepadDeadZone = 0.15f;

    public InputReader(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        this.scene = scene;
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

    /// <summary>Something that fills the raw input before it is read each frame (a script replay); null for the platform's own input.</summary>
    public IRawInputSource? RawSource { get; set; }

    /// <summary>This frame's touches: the mouse's first, then real ones in the order they began.</summary>
    public IReadOnlyList<Touch> Touches => touches;

    public int TouchCount => touches.Count;

    /// <summary>The touch at <paramref name="index"/> in this frame's list.</summary>
    public Touch GetTouch(int index) => touches[index];

    /// <summary>The mouse pointer in screen pixels (origin bottom left, y up); may lie outside the screen.</summary>
    public Vector2 MousePosition => ToScreen(scene.RawInput.MousePosition);

    /// <summary>Whether the mouse pointer is over the window.</summary>
    public bool IsMouseInsideWindow => scene.RawInput.MouseInsideWindow;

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
            var stored = scene.Settings.GetFloat(FallbackDpiKey, DefaultFallbackDpi);
            return stored is >= 30f and <= 1000f ? stored : DefaultFallbackDpi;
        }

        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A screen density must be a positive number of dots per inch.");
            }

            scene.Settings.SetFloat(FallbackDpiKey, value);
        }
    }

    /// <summary>Screen dots per inch: the monitor's, or <see cref="FallbackDpi"/> where the system reports none. Never 0.</summary>
    public float ScreenDpi => scene.Screen.Dpi > 0f && float.IsFinite(scene.Screen.Dpi) ? scene.Screen.Dpi : FallbackDpi;

    /// <summary>True when the system reported the monitor's density (false: <see cref="ScreenDpi"/> is the fallback).</summary>
    public bool IsDpiReported => scene.Screen.Dpi > 0f && float.IsFinite(scene.Screen.Dpi);

    /// <summary>Gamepad stick values below this magnitude (per axis, 0..1) read as 0.</summary>
    public float GamepadDeadZone
    {
        get => gamepadDeadZone;
        set => gamepadDeadZone = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 0.99f);
    }

    /// <summary>
    /// A raw axis, −1..1, without smoothing: "Horizontal" (Right/D minus Left/A plus the gamepad stick's x) or
    /// "Vertical" (Up/W minus Down/S plus the stick's y), clamped.
    /// </summary>
    /// <exception cref="ArgumentException">No axis has that name.</exception>
    public float GetAxisRaw(string axisName)
    {
        var raw = scene.RawInput;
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

        if (!float.IsFinite(stick) || MathF.Abs(stick) < gamepadDeadZone)
        {
            stick = 0f;
        }

        return Math.Clamp(keys + stick, -1f, 1f);
    }

    /// <summary>Whether the key is held in this frame.</summary>
    public bool IsKeyDown(Key key) => scene.RawInput.IsKeyDown(key);

    /// <summary>True in the frame the key went down.</summary>
    public bool WasKeyPressed(Key key) => scene.RawInput.WasKeyPressed(key);

    /// <summary>True in the frame the key went up.</summary>
    public bool WasKeyReleased(Key key) => scene.RawInput.WasKeyReleased(key);

    /// <inheritdoc />
    public void ReadInput(Scene scene)
    {
        var raw = this.scene.RawInput;
        RawSource?.Fill(this.scene, raw);
        var focus = this.scene.Screen.HasFocus || RawSource is { OwnsPointer: true };

        touches.Clear();
        ReadMouse(raw, focus);
        ReadRealTouches(raw, focus);

        if (mouse is not null)
        {
            touches.Add(mouse.Current);
            if (mouse.Current.IsFinished)
            {
                mouse = null;
            }
        }

        for (var i = 0; i < real.Count; i++)
        {
            touches.Add(real[i].Current);
        }

        real.RemoveAll(static t => t.Current.IsFinished);
    }

    private void ReadMouse(RawInput raw, bool focus)
    {
        var down = raw.MouseLeftDown;
        var pos = ToScreen(raw.MousePosition);
        if (mouse is not null)
        {
            if (!focus)
            {
                mouse.Finish(TouchPhase.Cancelled);
            }
            else if (!down || !raw.MouseInsideWindow)
            {
                mouse.MoveTo(pos, TouchPhase.Ended);
            }
            else
            {
                mouse.MoveTo(pos, null);
            }
        }
        else if (down && !mouseWasDown && focus && raw.MouseInsideWindow && raw.Touches.Count == 0 && real.Count == 0)
        {
            mouse = new Tracked(0, 0, pos);
        }

        mouseWasDown = down;
    }

    private void ReadRealTouches(RawInput raw, bool focus)
    {
        seenRealIds.Clear();
        foreach (var t in raw.Touches)
        {
            seenRealIds.Add(t.Id);
        }

        ignoredRealIds.IntersectWith(seenRealIds);

        foreach (var t in real)
        {
            if (!focus)
            {
                t.Finish(TouchPhase.Cancelled);
                ignoredRealIds.Add(t.PlatformId);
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
            if (ignoredRealIds.Contains(r.Id) || IsTracked(r.Id))
            {
                continue;
            }

            real.Add(new Tracked(r.Id, r.Id + 1, ToScreen(r.Position)));
        }
    }

    private bool IsTracked(int platformId)
    {
        foreach (var t in real)
        {
            if (t.PlatformId == platformId)
            {
                return true;
            }
        }

        return false;
    }

    private Vector2 ToScreen(Vector2 platform) => new(platform.X, scene.Screen.Height - platform.Y);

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
