using System.Numerics;
using Tovenrik.Runtime.Audio;
using Tovenrik.Runtime.Cameras;
using Tovenrik.Runtime.Physics;
using Tovenrik.Runtime;
using Tovenrik.Utilities.Input;

namespace KitchenFling.Game.World;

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

    /// <summary>
    /// Flings of this run that pushed the body (a fling while the body is held still or dead pushes nothing and is not
    /// counted); back to 0 when the body is placed for a new run (<see cref="ResetFlingCount"/>).
    /// </summary>
    public int FlingCount { get; private set; }

    /// <summary>Raised with the force (newtons, world space) of each fling that pushed the body.</summary>
    public event Action<Vector3>? Flung;

    /// <summary>
    /// The fling a drag from <see cref="initialMousePos"/> to <paramref name="release"/> (screen pixels) gives: the drag
    /// in inches, whether it is long enough, its strength and its force. The aim arrow shows the same measure.
    /// </summary>
    public FlingMeasure Measure(Vector3 release)
    {
        var drag = (release - initialMousePos) / InputHandler.ScreenDPI;
        var inches = drag.Length();
        if (!(inches >= distanceThreshold) || inches <= 0f)
        {
            return new FlingMeasure(drag, inches, false, 0f, Vector3.Zero);
        }

        var length = MathF.Min(inches, maxDistance);
        var span = maxDistance - distanceThreshold;
        var strength = span > 0f ? Math.Clamp((length - distanceThreshold) / span, 0f, 1f) : 1f;
        return new FlingMeasure(drag, inches, true, strength, force * Vector3.Normalize(drag) * length);
    }

    /// <summary>Applies a fling of <paramref name="force"/> newtons (world space) and the spin that goes with it.</summary>
    public void UseForce(Vector3 force)
    {
        tourqeDir = force;
        var camera = Camera.Main(Scene);
        var sx = camera is null ? Scene.Screen.Width * 0.5f : camera.WorldToScreenPoint(Transform.Position).X;
        tourqeDir.Y = lastMousePos.X > sx ? -force.Y : force.Y;
        var pushes = rb is { IsKinematic: false, IsActiveAndEnabled: true };
        rb.AddForce(force, ForceMode.Force);
        rb.AddTorque(tourqeForce * tourqeDir, ForceMode.Impulse);
        if (pushes)
        {
            FlingCount++;
            var strength = StrengthOf(force);
            SoundPlayer.Of(Scene).Play(SoundEffect.Fling, Transform.Position, 0.35f + (0.65f * strength), 0.85f + (0.4f * strength));
            Flung?.Invoke(force);
        }
    }

    /// <summary>The strength (0 to 1, as in <see cref="Measure"/>) of a fling that applies <paramref name="force"/> newtons.</summary>
    public float StrengthOf(Vector3 force)
    {
        var span = maxDistance - distanceThreshold;
        if (!(span > 0f) || !(this.force > 0f))
        {
            return 1f;
        }

        var length = force.Length() / this.force;
        return float.IsFinite(length) ? Math.Clamp((length - distanceThreshold) / span, 0f, 1f) : 1f;
    }

    /// <summary>Starts the count of <see cref="FlingCount"/> again at 0 (a new run).</summary>
    public void ResetFlingCount() => FlingCount = 0;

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
            var fling = Measure(lastMousePos);
            if (fling.Flings)
            {
                UseForce(fling.Force);
            }
        }
    }
}
