using System.Numerics;
using Tovenrik.Runtime.Cameras;
using Tovenrik.Runtime.Rendering;
using Tovenrik.Runtime;
using Tovenrik.Utilities.Input;

namespace KitchenFling.Game.World;

/// <summary>
/// While the finger is down, an arrow from the press point to the finger (drawn in the level's plane, just in front
/// of the kitchen). Its colour shows the fling's strength: dim grey below the fling control's threshold, growing from
/// yellow to red up to its maximum drag; it stops growing in strength, not in length, past the maximum.
/// </summary>
public sealed class AimArrow : Component
{
    /// <summary>Distance of the arrow in front of the level's plane, world units.</summary>
    public const float PlaneOffset = 0.9f;

    private static readonly Color Dim = new(0.55f, 0.55f, 0.55f, 0.45f);
    private static readonly Color Weak = new(1f, 0.85f, 0.2f, 0.9f);
    private static readonly Color Strong = new(0.95f, 0.2f, 0.12f, 1f);

    private MeshRenderer _arrow = null!;
    private Material _material = null!;

    /// <summary>The fling control whose drag is shown, set in the scene.</summary>
    public InputController Input = null!;

    /// <summary>The camera that projects the drag into the level, set in the scene.</summary>
    public Camera Camera = null!;

    /// <summary>Strength of the drag shown now: 0 below the threshold, 1 at the maximum drag (and beyond).</summary>
    public float Strength { get; private set; }

    /// <summary>True while the arrow is shown.</summary>
    public bool IsShown => _arrow.Enabled;

    protected override void OnCreate()
    {
        var b = new MeshBuilder();
        b.AddCylinder(0.07f, 0.8f, Color.White, MeshBuilder.At(new Vector3(0f, 0.4f, 0f)));
        b.AddCone(0.2f, 0.2f, Color.White, MeshBuilder.At(new Vector3(0f, 0.8f, 0f)));
        _material = new Material(Dim) { Unlit = true };
        _arrow = Object.AddComponent<MeshRenderer>().Set(b.Build("aim arrow"), _material);
        _arrow.CastsShadows = false;
        _arrow.Enabled = false;
    }

    protected override void OnLateUpdate()
    {
        if (!Input.mouseButtonDown || !InputHandler.GetMouseButton() || !Input.enabledInput)
        {
            _arrow.Enabled = false;
            return;
        }

        var finger = InputHandler.GetMousePosition();
        var fling = Input.Measure(finger);
        var depth = Camera.Transform.Position.Z - PlaneOffset;
        var from = Camera.ScreenToWorldPoint(new Vector3(Input.initialMousePos.X, Input.initialMousePos.Y, depth));
        var to = Camera.ScreenToWorldPoint(new Vector3(finger.X, finger.Y, depth));
        var along = to - from;
        var length = along.Length();
        if (length < 1e-3f)
        {
            _arrow.Enabled = false;
            return;
        }

        _arrow.Enabled = true;
        Strength = fling.Strength;
        _material.Color = fling.Flings ? Color.Lerp(Weak, Strong, Strength) : Dim;

        Transform.Position = from;
        Transform.LocalRotation = Rotation.Euler(0f, 0f, MathF.Atan2(-along.X, along.Y) * 180f / MathF.PI);
        var thickness = 0.8f + (0.6f * Strength);
        Transform.LocalScale = new Vector3(thickness, length, thickness);
    }
}
