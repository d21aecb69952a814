using System.Numerics;
using Tovenrik.Runtime.Cameras;
using Tovenrik.Runtime.Input;
using Tovenrik.Runtime;
using Tovenrik.Utilities.Helpers;

namespace Tovenrik.Utilities.Input;

/// <summary>
/// The input abstraction: pointer queries on the engine's first touch, named after a mouse button; a running record
/// of the current drag (screen pixels and inches); swipe recognition; a virtual joystick under the finger; rays from
/// the touch point; drag deltas along a surface; and the interface hit test.
/// </summary>
/// <remarks>
/// <para>All queries are static and read shared state: the state of the current scene (<see cref="Scene.Current"/>: the
/// scene whose frame or moment is running, or the scene its host runs). Each scene keeps its own, and its live instance
/// keeps it up to date once per frame, in its per-frame call. A second handler in the same scene removes itself; a
/// handler in another scene (a new scene replacing an old one) is that scene's live instance. With no scene current
/// the queries answer as with no touch and no handler; the setters (<see cref="ScreenDPI"/>, <see cref="SetGameCamera"/>)
/// then fail with a message.</para>
/// <para>Positions are screen pixels with the origin at the bottom left and y up; times are game time (the scene's
/// scaled time since start, seconds), which stands still while the time scale is 0.</para>
/// <para>Screen density: <see cref="ScreenDPI"/> is never 0. It is the runtime's density
/// (<see cref="InputReader.ScreenDpi"/>): the monitor's, or where the system reports none the runtime's one
/// fallback, <see cref="InputReader.FallbackDpi"/> (the stored "ScreenDpiFallback", else 96). The handler keeps no
/// fallback of its own.</para>
/// </remarks>
public sealed partial class InputHandler : Component
{
    /// <summary>Unit of the swipe thresholds and joystick radii.</summary>
    public enum DistanceType
    {
        /// <summary>Physical inches, converted with the screen density.</summary>
        Inches = 0,

        /// <summary>Screen pixels.</summary>
        Pixels = 1,
    }

    /// <summary>Unit of the thresholds below.</summary>
    public DistanceType distanceType = DistanceType.Inches;

    /// <summary>A scene setting kept for scenes that set it; not read (the density comes from the runtime, see remarks).</summary>
    public bool useCustomDPI = true;

    /// <summary>A scene setting (dots per inch) kept for scenes that set it; not read (the runtime's fallback serves where the system reports no density).</summary>
    public float customDPI = 326.0f;

    /// <summary>Minimum average drag speed for a swipe, inches per second.</summary>
    public float swipeThresholdInches = 3.0f;

    /// <summary>Minimum average drag speed for a swipe, pixels per second.</summary>
    public float swipeThresholdPixels = 800.0f;

    /// <summary>Draw the joystick as gizmo lines while a joystick gesture is active (only where gizmos are shown).</summary>
    public bool isActiveJoystickVisual = true;

    /// <summary>The joystick centre follows the finger beyond the maximum radius.</summary>
    public bool isFloatingJoystickCenterPoint = true;

    /// <summary>Dead zone of the joystick, inches.</summary>
    public float joystickDragThresholdInches = 0.05f;

    /// <summary>Joystick radius, inches.</summary>
    public float joystickMaxDistanceInches = 0.5f;

    /// <summary>Dead zone of the joystick, pixels.</summary>
    public float joystickDragThresholdPixels = 10.0f;

    /// <summary>Joystick radius, pixels.</summary>
    public float joystickMaxDistancePixels = 250.0f;

    /// <summary>Joystick radius in pixels, fixed when a joystick gesture begins.</summary>
    private float _currentMaxDistance;

    /// <summary>The runtime's density when it was last taken (dots per inch).</summary>
    private float _seenRuntimeDpi;

    /// <summary>
    /// Screen dots per inch, taken from the runtime on creation of the live instance and again whenever the runtime's
    /// density changes; never 0 (setting 0 or less is refused). The current scene's (see the remarks); setting it needs one.
    /// </summary>
    public static float ScreenDPI
    {
        get => State.ScreenDpi;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The screen density must be a positive number of dots per inch.");
            }

            InputHandlerState.Writable("InputHandler.ScreenDPI").ScreenDpi = value;
        }
    }

    /// <summary>Screen pixels (y up) the touch moved since the previous frame; zero when there is no touch.</summary>
    public static Vector2 DeltaMousePosition => State.DeltaMousePosition;

    /// <summary>The swipe recognised in this frame (only in the frame of the release), else <see cref="SwipeDirection.None"/>.</summary>
    public static SwipeDirection SwipeDirection => State.SwipeDirection;

    /// <summary>Camera used for rays: the scene's main camera when the live instance was created.</summary>
    public static Camera? GameCamera => State.GameCamera;

    /// <summary>A joystick gesture is in progress.</summary>
    public static bool IsActiveJoystick => State.IsActiveJoystick;

    /// <summary>Joystick centre, screen pixels (origin bottom left, y up).</summary>
    public static Vector2 JoystickCenter => State.JoystickCenter;

    /// <summary>Joystick knob, screen pixels (origin bottom left, y up).</summary>
    public static Vector2 JoystickPosition => State.JoystickPosition;

    /// <summary><see cref="DeltaMousePosition"/> in inches.</summary>
    public static Vector2 DeltaMouseInchesPosition => DeltaMousePosition / ScreenDPI;

    /// <summary>From the touch's first position to its latest, screen pixels (x and y).</summary>
    public static Vector2 DragVector
    {
        get
        {
            var s = State;
            return new(s.LastMousePosition.X - s.FirstMousePosition.X, s.LastMousePosition.Y - s.FirstMousePosition.Y);
        }
    }

    /// <summary>Game seconds from the touch's beginning to its latest update.</summary>
    public static float DragMovementTime => (float)(State.DragTime - State.MouseDownTime);

    /// <summary>
    /// Average drag speed, pixels per second, per component. With no drag time (time scale 0) a component that
    /// moved is infinitely fast and one that did not is 0.
    /// </summary>
    public static Vector2 DragVelocityPixels => Per(DragVector, DragMovementTime);

    /// <summary>Average drag speed, inches per second, per component (see <see cref="DragVelocityPixels"/>).</summary>
    public static Vector2 DragVelocityInches => Per(DragVector / ScreenDPI, DragMovementTime);

    /// <summary>The live instance of the current scene, or null.</summary>
    internal static InputHandler? Instance => State.Instance is { IsDestroyed: false } i ? i : null;

    /// <summary>The shared state the static queries read: the current scene's.</summary>
    private static InputHandlerState State => InputHandlerState.Current;

    private static Scene? LiveScene => Instance?.Object.Scene;

    /// <summary>This handler's scene's state, which its own calls keep up to date.</summary>
    private InputHandlerState Own => InputHandlerState.Of(Scene);

    private static Touch? FirstTouch
    {
        get
        {
            var scene = LiveScene;
            if (scene?.InputModule is not InputReader reader || reader.TouchCount == 0)
            {
                return null;
            }

            return reader.GetTouch(0);
        }
    }

    // ---------------------------------------------------------------- pointer queries

    /// <summary>The first touch began this frame.</summary>
    public static bool GetMouseButtonDown() => FirstTouch is { Phase: TouchPhase.Began };

    /// <summary>The first touch is down: began (this frame), moved or stationary.</summary>
    public static bool GetMouseButton() => FirstTouch is { IsDown: true };

    /// <summary>The first touch ended or was cancelled this frame.</summary>
    public static bool GetMouseButtonUp() => FirstTouch is { IsFinished: true };

    /// <summary>(x, y, 0) of the first touch in screen pixels (origin bottom left, y up) while it is down or being released; else zero.</summary>
    public static Vector3 GetMousePosition() => FirstTouch is { } t ? new Vector3(t.Position, 0f) : Vector3.Zero;

    // ---------------------------------------------------------------- set-up

    protected override void OnCreate()
    {
        var own = Own;
        if (own.Instance is { IsDestroyed: false } other && other != this)
        {
            // Removed at the end of the frame; until then it does nothing (see OnUpdate).
            Scene.Destroy(this);
            return;
        }

        own.Instance = this;
        own.ScreenDpi = _seenRuntimeDpi = GetScreenDPI();
        own.GameCamera = Camera.Main(Scene);
        DisableJoystick();
    }

    protected override void OnDestroyed()
    {
        if (Object.Scene is { } scene && InputHandlerState.Of(scene) is { } own && own.Instance == this)
        {
            own.Instance = null;
        }
    }

    /// <summary>Sets the camera used for rays (of the current scene).</summary>
    public static void SetGameCamera(Camera? camera) => InputHandlerState.Writable("InputHandler.SetGameCamera").GameCamera = camera;

    /// <summary>
    /// The screen density read afresh from the runtime (does not change <see cref="ScreenDPI"/>): the monitor's, else
    /// the runtime's fallback (<see cref="InputReader.FallbackDpi"/>). Dots per inch, never 0.
    /// </summary>
    public float GetScreenDPI() => InputReader.Of(Scene).ScreenDpi;

    /// <summary>
    /// Takes the runtime's density again when it changed since it was last taken: a handler made before its window
    /// opened (or before a headless screen was set up) has the fallback until the screen reports its own; a window
    /// moved to another monitor reports that one's. A density set by hand stays until the runtime's changes.
    /// </summary>
    private void FollowRuntimeDpi()
    {
        var own = Own;
        if (own.Instance != this)
        {
            return;
        }

        var runtime = GetScreenDPI();
        if (runtime != _seenRuntimeDpi && runtime > 0f && float.IsFinite(runtime))
        {
            _seenRuntimeDpi = runtime;
            own.ScreenDpi = runtime;
        }
    }

    /// <summary>Ends the joystick gesture.</summary>
    public void DisableJoystick() => Own.IsActiveJoystick = false;

    /// <summary>Moves the joystick to the current touch.</summary>
    public void UpdateJoystick() => CalculateJoystick();

    // ---------------------------------------------------------------- joystick

    /// <summary>
    /// The joystick's deflection: zero while no gesture is active or the knob is inside the dead zone; otherwise the
    /// knob's offset from the centre over the radius, at most length 1.
    /// </summary>
    public static Vector2 GetJoystickInput()
    {
        var h = Instance;
        if (!IsActiveJoystick || h is null || !(h._currentMaxDistance > 0f))
        {
            return Vector2.Zero;
        }

        var offset = JoystickPosition - JoystickCenter;
        var deadZone = h.distanceType == DistanceType.Pixels ? h.joystickDragThresholdPixels : h.joystickDragThresholdInches * ScreenDPI;
        return offset.Length() > deadZone ? ClampLength(offset / h._currentMaxDistance, 1f) : Vector2.Zero;
    }

    /// <summary>The raw axis "Horizontal" plus the joystick's x, clamped to −1..1.</summary>
    public static float GetHorizontal() => Math.Clamp(RawAxis("Horizontal") + GetJoystickInput().X, -1f, 1f);

    /// <summary>The raw axis "Vertical" plus the joystick's y, clamped to −1..1.</summary>
    public static float GetVertical() => Math.Clamp(RawAxis("Vertical") + GetJoystickInput().Y, -1f, 1f);

    /// <summary>(<see cref="GetHorizontal"/>, <see cref="GetVertical"/>).</summary>
    public static Vector2 GetInput() => new(GetHorizontal(), GetVertical());

    /// <summary>(<see cref="GetHorizontal"/>, 0, <see cref="GetVertical"/>): the input on the ground plane.</summary>
    public static Vector3 Get3DInput() => new(GetHorizontal(), 0f, GetVertical());

    // ---------------------------------------------------------------- interface

    /// <summary>
    /// True while the first touch is down and not over an interface element (so it may act on the world);
    /// false when it is over one, or when no touch is down. With no interface in the scene every held touch is free.
    /// </summary>
    public static bool IsNotOverInterface()
    {
        if (FirstTouch is not { IsDown: true } t)
        {
            return false;
        }

        return LiveScene?.InterfaceHitTest is not { } hit || !hit.IsOverInterface(t.Position);
    }

    // ---------------------------------------------------------------- per frame

    protected override void OnStart() => FollowRuntimeDpi();

    protected override void OnUpdate()
    {
        var own = Own;
        if (own.Instance != this)
        {
            return;
        }

        FollowRuntimeDpi();

        var now = Scene.Time.TotalTime;
        if (GetMouseButtonDown())
        {
            var position = GetMousePosition();
            own.FirstMousePosition = position;
            own.LastMousePosition = position;
            own.DeltaMousePosition = Vector2.Zero;
            own.MouseDownTime = now;
            own.DragTime = now;
            CalculateJoystick();
        }
        else if (GetMouseButton() || GetMouseButtonUp())
        {
            var position = GetMousePosition();
            own.DeltaMousePosition = new Vector2(position.X - own.LastMousePosition.X, position.Y - own.LastMousePosition.Y);
            own.LastMousePosition = position;
            own.DragTime = now;
            if (GetMouseButtonUp())
            {
                own.IsActiveDeltaScreenPositionWithRay = false;
                DisableJoystick();
            }
            else
            {
                CalculateJoystick();
            }
        }
        else
        {
            own.DeltaMousePosition = Vector2.Zero;
            DisableJoystick();
        }

        own.SwipeDirection = SwipeDirection.None;
        if (!GetMouseButtonUp())
        {
            return;
        }

        var pixels = distanceType == DistanceType.Pixels;
        own.SwipeDirection = ClassifySwipe(pixels ? DragVelocityPixels : DragVelocityInches, pixels ? swipeThresholdPixels : swipeThresholdInches);
    }

    protected override void OnLateUpdate()
    {
        if (Own.Instance == this && isActiveJoystickVisual && IsActiveJoystick && TovenrikHelpers.Gizmo.Enabled)
        {
            DrawCircleScreenSpace(new Vector3(JoystickCenter, 0f), Vector3.UnitZ, _currentMaxDistance, 32);
            DrawCircleScreenSpace(new Vector3(JoystickPosition, 0f), Vector3.UnitZ, 0.2f * _currentMaxDistance, 32);
        }
    }

    /// <summary>
    /// Draws a circle given in screen pixels (<paramref name="center"/> x, y; origin bottom left, y up) as gizmo lines just in front of
    /// <see cref="GameCamera"/>'s near plane. Nothing without a camera or with no segments.
    /// </summary>
    public static void DrawCircleScreenSpace(Vector3 center, Vector3 normal, float radius, int segmentCount = 16)
    {
        var camera = GameCamera;
        if (camera is null || camera.IsDestroyed || segmentCount <= 0)
        {
            return;
        }

        var depth = camera.NearPlane + 0.1f;
        var color = TovenrikHelpers.Gizmo.Color;
        TovenrikHelpers.Circle(center, normal, radius, segmentCount, (a, b) =>
            TovenrikHelpers.Gizmo.Line(camera.ScreenToWorldPoint(a with { Z = depth }), camera.ScreenToWorldPoint(b with { Z = depth }), color));
    }

    internal static SwipeDirection ClassifySwipe(Vector2 velocity, float threshold)
    {
        if (!(velocity.Length() > threshold))
        {
            return SwipeDirection.None;
        }

        if (MathF.Abs(velocity.X) > MathF.Abs(velocity.Y))
        {
            return velocity.X > 0 ? SwipeDirection.Right : SwipeDirection.Left;
        }

        return velocity.Y > 0 ? SwipeDirection.Up : SwipeDirection.Down;
    }

    private void CalculateJoystick()
    {
        var own = Own;
        var touch = GetMousePosition();
        var finger = new Vector2(touch.X, touch.Y);
        if (!own.IsActiveJoystick)
        {
            own.JoystickCenter = finger;
            own.IsActiveJoystick = true;
            _currentMaxDistance = distanceType == DistanceType.Pixels ? joystickMaxDistancePixels : joystickMaxDistanceInches * ScreenDPI;
        }

        own.JoystickPosition = finger;
        var offset = own.JoystickPosition - own.JoystickCenter;
        if (isFloatingJoystickCenterPoint && offset.Length() > _currentMaxDistance)
        {
            own.JoystickCenter = own.JoystickPosition - (Vector2.Normalize(offset) * _currentMaxDistance);
        }

        own.JoystickPosition = own.JoystickCenter + ClampLength(offset, _currentMaxDistance);
    }

    private static float RawAxis(string name) =>
        LiveScene?.InputModule is InputReader reader ? reader.GetAxisRaw(name) : 0f;

    private static Vector2 ClampLength(Vector2 v, float max)
    {
        var length = v.Length();
        return length > max && length > 0f ? v * (max / length) : v;
    }

    private static Vector2 Per(Vector2 distance, float seconds) => new(Per(distance.X, seconds), Per(distance.Y, seconds));

    private static float Per(float distance, float seconds) => distance == 0f ? 0f : distance / seconds;
}
