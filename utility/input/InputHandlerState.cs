using System.Numerics;
using Tovenrik.Runtime.Cameras;
using Tovenrik.Runtime.Input;
using Tovenrik.Runtime;

namespace Tovenrik.Utilities.Input;

/// <summary>
/// The input handler's shared state for one scene: what the static queries of <see cref="InputHandler"/> read, kept
/// up to date by the scene's live handler. Each scene has its own (a scene service), so two games running side by
/// side (two tests) never see each other's touches.
/// </summary>
internal sealed class InputHandlerState
{
    /// <summary>The state of code that runs in no scene: nothing is touched, nothing is written here.</summary>
    public static readonly InputHandlerState Idle = new();

    public float ScreenDpi = InputReader.DefaultFallbackDpi;
    public InputHandler? Instance;
    public Vector3 LastMousePosition;
    public Vector3 FirstMousePosition;
    public double MouseDownTime;
    public double DragTime;
    public Vector2 DeltaMousePosition;
    public SwipeDirection SwipeDirection;
    public Camera? GameCamera;
    public bool IsActiveJoystick;
    public Vector2 JoystickCenter;
    public Vector2 JoystickPosition;
    public Vector3 LastRayWorldPosition;
    public Vector3 FirstRayWorldPosition;
    public bool IsActiveDeltaScreenPositionWithRay;

    /// <summary>The state of <paramref name="scene"/>, made on first use.</summary>
    public static InputHandlerState Of(Scene scene) => scene.GetService(static _ => new InputHandlerState());

    /// <summary>The state of the current scene, or <see cref="Idle"/> outside any scene.</summary>
    public static InputHandlerState Current => Scene.Current is { } s ? Of(s) : Idle;

    /// <summary>The state of the current scene, for a door that changes it; fails clearly outside any scene.</summary>
    public static InputHandlerState Writable(string door) => Of(Scene.RequireCurrent(door));
}
