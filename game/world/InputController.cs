using System.Numerics;
using KitchenFling.Engine;
using Tovenrik.Utilities;

namespace KitchenFling.Game;

/// <summary>
/// The fling control on the player's object: a drag from touch-down to release, measured in inches, becomes one push
/// (continuous-force mode for one physics step) and one spin (angular impulse) on the body.
/// </summary>
public sealed class InputController : Component
{
    /// <summary>The body to fling, set in the scene.</summary>
    public RigidBody rb = null!;

    /// <summary>Force per inch of drag (newtons per inch).</summary>
    public float force;

    /// <summary>Shortest drag that flings, inches.</summary>
    public float distanceThreshold;

    /// <summary>Drag length at which the fling stops growing, inches.</summary>
    public float maxDistance;

    /// <summary>Torque factor (angular impulse per newton of fling).</summary>
    public float tourqeForce;

    /// <summary>Fling input is read only while true.</summary>
    public bool enabledInput = true;

    /// <summary>Touch position when the finger went down, screen pixels (origin bottom left).</summary>
    public Vector3 initialMousePos;

    /// <summary>A press was seen and its release not yet.</summary>
    public bool mouseButtonDown;

    /// <summary>Touch position when the finger was lifted, screen pixels (origin bottom left).</summary>
    public Vector3 lastMousePos;

    /// <summary>Direction of the last torque before scaling.</summary>
    public Vector3 tourqeDir;

    /// <summary>Flings applied so far (drags at least <see cref="distanceThreshold"/> long).</summary>
    public int FlingCount { get; private set; }

    /// <summary>Raised with the force of each fling (newtons, world space).</summary>
    public event Action<Vector3>? Flung;

    /// <summary>Applies a fling of <paramref name="force"/> newtons (world space) and the spin that goes with it.</summary>
    public void UseForce(Vector3 force)
    {
        tourqeDir = force;
        var camera = Camera.Main(Scene);
        var sx = camera is null ? Scene.Screen.Width * 0.5f : camera.WorldToScreenPoint(Transform.Position).X;
        tourqeDir.Y = lastMousePos.X > sx ? -force.Y : force.Y;
        rb.AddForce(force, ForceMode.Force);
        rb.AddTorque(tourqeForce * tourqeDir, ForceMode.Impulse);
        FlingCount++;
        Flung?.Invoke(force);
    }

    protected override void OnUpdate()
    {
        if (!enabledInput)
        {
            return;
        }

        if (InputHandler.GetMouseButtonDown())
        {
            initialMousePos = InputHandler.GetMousePosition();
            mouseButtonDown = true;
            return;
        }

        if (InputHandler.GetMouseButtonUp() && mouseButtonDown)
        {
            mouseButtonDown = false;
            lastMousePos = InputHandler.GetMousePosition();
            var drag = (lastMousePos - initialMousePos) / InputHandler.ScreenDPI;
            var length = drag.Length();
            if (length < distanceThreshold)
            {
                return;
            }

            length = MathF.Min(length, maxDistance);
            UseForce(force * Vector3.Normalize(drag) * length);
        }
    }
}
