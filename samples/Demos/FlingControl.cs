using System.Numerics;
using Tovenrik.Runtime.Cameras;
using Tovenrik.Runtime.Input;
using Tovenrik.Runtime.Physics;
using Tovenrik.Runtime.Rendering;
using Tovenrik.Runtime;

namespace KitchenFling.Demos;

/// <summary>Flings its body with one push and one spin from a drag, measured in inches from press to release.</summary>
public sealed class FlingControl : Component
{
    private bool _down;
    private Vector2 _pressedAt;

    public RigidBody? Body { get; set; }

    /// <summary>Force per inch of drag (newtons), acting for one physics step.</summary>
    public float Force { get; set; } = 240f;

    /// <summary>Shortest drag that flings, inches.</summary>
    public float DistanceThreshold { get; set; } = 0.15f;

    /// <summary>Drag length at which the fling stops growing, inches.</summary>
    public float MaxDistance { get; set; } = 2.5f;

    /// <summary>Spin per unit of push (angular impulse factor).</summary>
    public float TorqueFactor { get; set; } = 0.004f;

    protected override void OnUpdate()
    {
        var input = InputReader.Of(Scene);
        if (input.TouchCount == 0)
        {
            return;
        }

        var t = input.GetTouch(0);
        if (t.Phase == TouchPhase.Began)
        {
            _pressedAt = t.Position;
            _down = true;
            return;
        }

        if (_down && t.IsDown)
        {
            // While dragging: a line from the ball along the drag, one unit per inch.
            var d = (t.Position - _pressedAt) / input.ScreenDpi;
            DebugDraw.For(Scene).DrawLine(Transform.Position, Transform.Position + new Vector3(d.X, d.Y, 0), new Color(0.85f, 0.35f, 0.2f));
        }

        if (!t.IsFinished || !_down)
        {
            return;
        }

        _down = false;
        var drag = (t.Position - _pressedAt) / input.ScreenDpi;
        var length = drag.Length();
        if (length < DistanceThreshold || Body is null)
        {
            return;
        }

        length = MathF.Min(length, MaxDistance);
        var dir = Vector2.Normalize(drag);
        var f = new Vector3(dir.X, dir.Y, 0) * Force * length;
        var torque = f;
        var cam = Camera.Main(Scene);
        var sx = cam?.WorldToScreenPoint(Transform.Position).X ?? 0f;
        torque.Y = t.Position.X > sx ? -f.Y : f.Y;
        DebugDraw.For(Scene).DrawLine(Transform.Position, Transform.Position + new Vector3(dir.X, dir.Y, 0) * length, new Color(0.9f, 0.2f, 0.15f), duration: 0.75f);
        Body.AddForce(f, ForceMode.Force);
        Body.AddTorque(torque * TorqueFactor, ForceMode.Impulse);
    }
}
