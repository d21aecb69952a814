using System.Numerics;
using KitchenFling.Game.Flow;
using Tovenrik.Runtime.Overlay;
using Tovenrik.Runtime.Physics;
using Tovenrik.Runtime.Rendering;
using Tovenrik.Runtime;

namespace KitchenFling.Game.World;

/// <summary>
/// What the developer overlay's gizmo switch (F2) shows in the level, as debug lines redrawn each frame while it is
/// on: the level's bounds (open upwards), every collider of the level and of the player's body, trigger volumes in
/// their own colour, each fan's air stream with its push direction, a line from each wall button to what it drives,
/// and the last fling as an arrow from where the body was, as long as its strength.
/// </summary>
public sealed class DeveloperGizmos : Component
{
    /// <summary>Colour of the level's bounds.</summary>
    public static readonly Color BoundsColor = new(0.15f, 0.2f, 0.75f, 1f);

    /// <summary>Colour of solid colliders.</summary>
    public static readonly Color ColliderColor = new(0.2f, 0.9f, 0.3f, 1f);

    /// <summary>Colour of trigger volumes (hazards, coins, buttons' plates).</summary>
    public static readonly Color TriggerColor = new(1f, 0.6f, 0.1f, 1f);

    /// <summary>Colour of fan streams and their push direction.</summary>
    public static readonly Color FanColor = new(0.3f, 0.75f, 1f, 1f);

    /// <summary>Colour of the line from a wall button to what it drives.</summary>
    public static readonly Color ButtonColor = new(1f, 0.3f, 0.9f, 1f);

    /// <summary>Colour of the last fling's arrow.</summary>
    public static readonly Color FlingColor = new(1f, 0.15f, 0.1f, 1f);

    private const int CircleSegments = 24;

    private readonly List<Collider> _colliders = new();
    private readonly List<Fan> _fans = new();
    private readonly List<MechanicButton> _buttons = new();
    private readonly Action<Vector3> _onFlung;
    private Vector3 _flingFrom;
    private Vector3 _fling;
    private float _flingStrength;

    public DeveloperGizmos()
    {
        _onFlung = force =>
        {
            HasFling = true;
            _flingFrom = Input.Transform.Position;
            _fling = force;
            _flingStrength = Input.StrengthOf(force);
        };
    }

    /// <summary>The fling control whose last fling is shown, set in the scene.</summary>
    public InputController Input = null!;

    /// <summary>The level manager whose built level is shown, set in the scene.</summary>
    public LevelManager LevelManager = null!;

    /// <summary>True once a fling was seen (its arrow is shown from then on).</summary>
    public bool HasFling { get; private set; }

    /// <summary>True when the scene's gizmo switch is on.</summary>
    public bool IsOn => DebugOverlay.Find(Scene) is { ShowGizmos: true };

    protected override void OnStart() => Input.Flung += _onFlung;

    protected override void OnDestroyed()
    {
        if (HasStarted)
        {
            Input.Flung -= _onFlung;
        }
    }

    protected override void OnLateUpdate()
    {
        if (!IsOn)
        {
            return;
        }

        var draw = DebugDraw.For(Scene);
        var level = LevelManager.currentLevel;
        if (level is { IsDestroyed: false })
        {
            DrawLevel(draw, level);
        }

        _colliders.Clear();
        Input.Object.GetComponentsInChildren(_colliders);
        DrawColliders(draw);
        if (HasFling)
        {
            var length = 0.75f + (2.5f * _flingStrength);
            Arrow(draw, _flingFrom, _fling, length, FlingColor);
        }
    }

    private void DrawLevel(DebugDraw draw, SceneObject level)
    {
        _colliders.Clear();
        level.GetComponentsInChildren(_colliders);
        var top = float.NegativeInfinity;
        foreach (var c in _colliders)
        {
            top = MathF.Max(top, c.WorldBounds.Max.Y);
        }

        // A fan's stream is drawn as the fan's, not as one more trigger.
        _fans.Clear();
        level.GetComponentsInChildren(_fans);
        foreach (var fan in _fans)
        {
            _colliders.Remove(fan.affectArea);
        }

        DrawColliders(draw);

        if (level.GetComponent<LevelBoundsWatch>() is { } watch)
        {
            // Open upwards: the sides are drawn to a little above the highest collider.
            var b = watch.Bounds;
            var root = watch.Transform;
            var high = float.IsFinite(top) ? MathF.Max(root.InverseTransformPoint(new Vector3(0f, top, 0f)).Y + 2f, b.MinY + 4f) : b.MinY + 12f;
            var bl = root.TransformPoint(new Vector3(b.MinX, b.MinY, 0f));
            var br = root.TransformPoint(new Vector3(b.MaxX, b.MinY, 0f));
            draw.DrawLine(root.TransformPoint(new Vector3(b.MinX, high, 0f)), bl, BoundsColor);
            draw.DrawLine(bl, br, BoundsColor);
            draw.DrawLine(br, root.TransformPoint(new Vector3(b.MaxX, high, 0f)), BoundsColor);
        }

        foreach (var fan in _fans)
        {
            if (fan.affectArea is { } area)
            {
                Box(draw, area.Transform, area.Center, area.Size, FanColor);
            }

            var stream = fan.Transform.Up * MathF.Max(0.5f, fan.totalAffectAreaDistance);
            var color = fan.isRunning ? FanColor : Dim(FanColor);
            Arrow(draw, fan.Transform.Position, stream, stream.Length(), color);
        }

        _buttons.Clear();
        level.GetComponentsInChildren(_buttons);
        foreach (var button in _buttons)
        {
            if (button.attachedObject is not { IsDestroyed: false } target)
            {
                continue;
            }

            var color = button.isActive ? ButtonColor : Dim(ButtonColor);
            var to = target.Transform.Position;
            draw.DrawLine(button.Transform.Position, to, color);
            Cross(draw, to, 0.3f, color);
        }
    }

    private void DrawColliders(DebugDraw draw)
    {
        foreach (var c in _colliders)
        {
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            var color = c.IsTrigger ? TriggerColor : ColliderColor;
            switch (c)
            {
                case BoxCollider box:
                    Box(draw, box.Transform, box.Center, box.Size, color);
                    break;
                case SphereCollider sphere:
                    Circle(draw, sphere.Transform.TransformPoint(sphere.Center), sphere.WorldRadius, color);
                    break;
                case CapsuleCollider capsule:
                    Capsule(draw, capsule, color);
                    break;
                default:
                    var b = c.WorldBounds;
                    WorldBox(draw, b.Min, b.Max, color);
                    break;
            }
        }
    }

    private static Color Dim(Color c) => new(c.R, c.G, c.B, c.A * 0.35f);

    // The 12 edges of a box of local size around a local centre, through the transform.
    private static void Box(DebugDraw draw, Transform t, Vector3 center, Vector3 size, Color color)
    {
        var h = size * 0.5f;
        Span<Vector3> p = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            p[i] = t.TransformPoint(center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z));
        }

        Edges(draw, p, color);
    }

    private static void WorldBox(DebugDraw draw, Vector3 min, Vector3 max, Color color)
    {
        Span<Vector3> p = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            p[i] = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
        }

        Edges(draw, p, color);
    }

    private static void Edges(DebugDraw draw, ReadOnlySpan<Vector3> p, Color color)
    {
        for (var i = 0; i < 8; i++)
        {
            for (var bit = 1; bit < 8; bit <<= 1)
            {
                if ((i & bit) == 0)
                {
                    draw.DrawLine(p[i], p[i | bit], color);
                }
            }
        }
    }

    // A circle in the level's plane (x-y), world units.
    private static void Circle(DebugDraw draw, Vector3 center, float radius, Color color)
    {
        var prev = center + new Vector3(radius, 0f, 0f);
        for (var i = 1; i <= CircleSegments; i++)
        {
            var a = i * MathF.Tau / CircleSegments;
            var next = center + new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0f);
            draw.DrawLine(prev, next, color);
            prev = next;
        }
    }

    private static void Capsule(DebugDraw draw, CapsuleCollider capsule, Color color)
    {
        var t = capsule.Transform;
        var axis = Vector3.Normalize(t.TransformDirection(capsule.AxisVector));
        var scale = t.LossyScale;
        var radius = capsule.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        var center = t.TransformPoint(capsule.Center);
        var half = MathF.Max(0f, (capsule.Height * MathF.Abs(Vector3.Dot(scale, Vector3.Abs(capsule.AxisVector))) * 0.5f) - radius);
        var a = center + (axis * half);
        var b = center - (axis * half);
        Circle(draw, a, radius, color);
        Circle(draw, b, radius, color);
        var side = Vector3.Cross(axis, Vector3.UnitZ);
        side = side.LengthSquared() > 1e-6f ? Vector3.Normalize(side) * radius : new Vector3(radius, 0f, 0f);
        draw.DrawLine(a + side, b + side, color);
        draw.DrawLine(a - side, b - side, color);
    }

    private static void Cross(DebugDraw draw, Vector3 at, float size, Color color)
    {
        draw.DrawLine(at - new Vector3(size, size, 0f), at + new Vector3(size, size, 0f), color);
        draw.DrawLine(at - new Vector3(size, -size, 0f), at + new Vector3(size, -size, 0f), color);
    }

    // A shaft of the given length along the direction and a two-stroke head in the level's plane.
    private static void Arrow(DebugDraw draw, Vector3 from, Vector3 direction, float length, Color color)
    {
        if (!(direction.LengthSquared() > 1e-12f) || !(length > 0f))
        {
            return;
        }

        var d = Vector3.Normalize(direction);
        var tip = from + (d * length);
        draw.DrawLine(from, tip, color);
        var back = d * MathF.Min(0.35f, length * 0.4f);
        var side = Vector3.Cross(d, Vector3.UnitZ);
        side = side.LengthSquared() > 1e-6f ? Vector3.Normalize(side) * (back.Length() * 0.6f) : Vector3.Zero;
        draw.DrawLine(tip, tip - back + side, color);
        draw.DrawLine(tip, tip - back - side, color);
    }
}
