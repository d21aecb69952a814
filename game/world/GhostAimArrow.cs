using System.Numerics;
using KitchenFling.Game.Flow;
using Tovenrik.Runtime.Cameras;
using Tovenrik.Runtime.Rendering;
using Tovenrik.Runtime;
using Tovenrik.Utilities.Input;

namespace KitchenFling.Game.World;

/// <summary>
/// The hint: a faint ghost of the aim arrow showing the stored solution's first throw, its direction and its length
/// (so its strength). While the finger is down it starts at the press point, so the player can lay the live arrow
/// over it; before that it starts at the body. Drawn just behind the live arrow, in the level's plane.
/// </summary>
public sealed class GhostAimArrow : Component
{
    /// <summary>Distance of the ghost in front of the level's plane, world units (a little behind the live arrow).</summary>
    public const float PlaneOffset = AimArrow.PlaneOffset - 0.05f;

    /// <summary>The ghost's colour: a pale, see-through blue that reads over every kitchen colour.</summary>
    public static readonly Color Ghost = new(0.62f, 0.85f, 1f, 0.55f);

    private MeshRenderer _arrow = null!;

    /// <summary>Whether the hint is shown and which throw it is, set in the scene.</summary>
    public HintCoach Coach = null!;

    /// <summary>The fling control (press point, thresholds), set in the scene.</summary>
    public InputController Input = null!;

    /// <summary>The camera that projects the throw into the level, set in the scene.</summary>
    public Camera Camera = null!;

    /// <summary>True while the ghost is drawn.</summary>
    public bool IsShown => _arrow.Enabled;

    /// <summary>Where the ghost starts and ends now, screen pixels (origin bottom left); meaningful while shown.</summary>
    public (Vector2 From, Vector2 To) ScreenSpan { get; private set; }

    protected override void OnCreate()
    {
        var b = new MeshBuilder();
        b.AddCylinder(0.07f, 0.8f, Color.White, MeshBuilder.At(new Vector3(0f, 0.4f, 0f)));
        b.AddCone(0.2f, 0.2f, Color.White, MeshBuilder.At(new Vector3(0f, 0.8f, 0f)));
        _arrow = Object.AddComponent<MeshRenderer>().Set(b.Build("ghost aim arrow"), new Material(Ghost) { Unlit = true });
        _arrow.CastsShadows = false;
        _arrow.Enabled = false;
    }

    protected override void OnLateUpdate()
    {
        if (!Coach.IsShown || Coach.FirstThrow is not { } inches || !Input.enabledInput)
        {
            _arrow.Enabled = false;
            return;
        }

        var pressed = Input.mouseButtonDown && InputHandler.GetMouseButton();
        var from3 = pressed ? Input.initialMousePos : Camera.WorldToScreenPoint(Input.Transform.Position);
        var from = new Vector2(from3.X, from3.Y);
        var to = from + (inches * InputHandler.ScreenDPI);
        ScreenSpan = (from, to);

        var depth = Camera.Transform.Position.Z - PlaneOffset;
        var start = Camera.ScreenToWorldPoint(new Vector3(from, depth));
        var end = Camera.ScreenToWorldPoint(new Vector3(to, depth));
        var along = end - start;
        var length = along.Length();
        if (length < 1e-3f)
        {
            _arrow.Enabled = false;
            return;
        }

        _arrow.Enabled = true;
        var strength = Input.StrengthOf(Input.force * MathF.Min(inches.Length(), Input.maxDistance) * Vector3.UnitX);
        Transform.Position = start;
        Transform.LocalRotation = Rotation.Euler(0f, 0f, MathF.Atan2(-along.X, along.Y) * 180f / MathF.PI);
        var thickness = 0.8f + (0.6f * strength);
        Transform.LocalScale = new Vector3(thickness, length, thickness);
    }
}
