using System.Numerics;
using Tovenrik.Runtime.Rendering;
using Tovenrik.Runtime.Tweening;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;

namespace Tovenrik.Widgets.Pools;

/// <summary>Small helpers of the widget library: an alpha-only tween of an image and a debug circle.</summary>
public static class Utilities
{
    private static readonly AsyncLocal<Scene?> ChosenScene = new();
    private static readonly AsyncLocal<Color?> ChosenColor = new();

    /// <summary>
    /// The scene whose debug lines <see cref="DrawCircleGizmo(Vector3, float, Vector3, Vector3, int)"/> draws into, for
    /// the calling thread or async flow (and the tasks it starts); none draws nothing.
    /// </summary>
    public static Scene? GizmoScene
    {
        get => ChosenScene.Value is { IsEnded: false } s ? s : null;
        set => ChosenScene.Value = value;
    }

    /// <summary>Colour of the debug circles, for the calling thread or async flow.</summary>
    public static Color GizmoColor
    {
        get => ChosenColor.Value ?? DefaultGizmoColor;
        set => ChosenColor.Value = value;
    }

    private static Color DefaultGizmoColor { get; } = Color.FromHex("FFD23F");

    /// <summary>
    /// A tween of <paramref name="image"/>'s alpha to <paramref name="alpha"/> over <paramref name="duration"/> seconds
    /// (scaled time); red, green and blue stay as they are at each step. It is returned unstarted (it starts at the next
    /// tween step), so callers can add easing or place it in a sequence; a duration of 0 applies the value when played.
    /// The image must be in a scene.
    /// </summary>
    public static Tween DOColorAlpha(Image image, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(image);
        return image.TweenAlpha(image.Scene, alpha, duration);
    }

    /// <summary>
    /// A circle of <paramref name="segmentCount"/> lines (world units) around <paramref name="center"/> in the plane of
    /// <paramref name="forward"/> and <paramref name="right"/>, starting at center + right × radius, drawn for one frame
    /// as debug lines of <see cref="GizmoScene"/>. Nothing is drawn for a segment count of 0 or less.
    /// </summary>
    public static void DrawCircleGizmo(Vector3 center, float radius, Vector3 forward, Vector3 right, int segmentCount)
    {
        if (GizmoScene is not { } scene)
        {
            return;
        }

        var lines = DebugDraw.For(scene);
        var color = GizmoColor;
        DrawCircleGizmo(center, radius, forward, right, segmentCount, (a, b) => lines.DrawLine(a, b, color));
    }

    /// <summary>The same circle, each line handed to <paramref name="drawLine"/> (start, end) in order.</summary>
    public static void DrawCircleGizmo(Vector3 center, float radius, Vector3 forward, Vector3 right, int segmentCount, Action<Vector3, Vector3> drawLine)
    {
        ArgumentNullException.ThrowIfNull(drawLine);
        if (segmentCount <= 0)
        {
            return;
        }

        var previous = center + (right * radius);
        for (var i = 1; i <= segmentCount; i++)
        {
            var angle = 2.0 * Math.PI * i / segmentCount;
            var next = i == segmentCount
                ? center + (right * radius)
                : center + (((forward * (float)Math.Sin(angle)) + (right * (float)Math.Cos(angle))) * radius);
            drawLine(previous, next);
            previous = next;
        }
    }
}
