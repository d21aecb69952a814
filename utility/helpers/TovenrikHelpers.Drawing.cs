using System.Numerics;
using Tovenrik.Runtime.Cameras;
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime.Overlay;
using Tovenrik.Runtime.Rendering;
using Tovenrik.Runtime;

namespace Tovenrik.Utilities.Helpers;

/// <summary>Small stateless helpers of the utility library, grouped by theme.</summary>
public static partial class TovenrikHelpers
{
    private const float AuxAxisLimit = 0.95f;

    /// <summary>
    /// The circle of the debug and gizmo helpers: <paramref name="segmentCount"/> lines around <paramref name="center"/>
    /// in the plane across <paramref name="normal"/>, starting at <c>center + v × radius</c>. Nothing when the count is 0 or less.
    /// </summary>
    internal static void Circle(Vector3 center, Vector3 normal, float radius, int segmentCount, Action<Vector3, Vector3> line)
    {
        if (segmentCount <= 0)
        {
            return;
        }

        var aux = System.Math.Abs(Vector3.Dot(normal, Vector3.UnitY)) >= AuxAxisLimit ? Vector3.UnitX : Vector3.UnitY;
        var u = Vector3.Normalize(Vector3.Cross(normal, aux));
        var v = Vector3.Normalize(Vector3.Cross(normal, u));
        Vector3 Point(float theta) => center + (((u * MathF.Sin(theta)) + (v * MathF.Cos(theta))) * radius);

        var previous = Point(0f);
        for (var i = 1; i <= segmentCount; i++)
        {
            var p = Point(i / (float)segmentCount * 2f * MathF.PI);
            line(previous, p);
            previous = p;
        }
    }

    /// <summary>The three lines of an arrow tip: tip→left, left→right, right→tip; side = normalised(direction × view forward).</summary>
    internal static void ArrowTip(Vector3 bottomPoint, Vector3 direction, float width, float length, Vector3 viewForward, Action<Vector3, Vector3> line)
    {
        var side = Vector3.Cross(direction, viewForward);
        side = side.LengthSquared() > 0f ? Vector3.Normalize(side) : Vector3.Zero;
        var tip = bottomPoint + (direction * length);
        var left = bottomPoint - (side * (width / 2f));
        var right = bottomPoint + (side * (width / 2f));
        line(tip, left);
        line(left, right);
        line(right, tip);
    }

    /// <summary>
    /// Debug lines in the running game, visible for <c>duration</c> seconds of game time (0: one frame). Lines go to
    /// the scene's <see cref="DebugDraw"/>, or to its <see cref="IDebugLineSink"/> service when one is set; the arrow
    /// tip faces that scene's main camera. With no scene nothing is drawn.
    /// </summary>
    public static class Debug
    {
        private static readonly AsyncLocal<Scene?> Chosen = new();

        /// <summary>
        /// The scene whose line sink and main camera the helpers use: the one set here for the calling thread or async
        /// flow, else the current scene (<see cref="Tovenrik.Runtime.Scene.Current"/>: the running game's). Set null
        /// to go back to the current scene.
        /// </summary>
        public static Scene? Scene
        {
            get => Chosen.Value is { IsEnded: false } chosen ? chosen : Tovenrik.Runtime.Scene.Current;
            set => Chosen.Value = value;
        }

        /// <summary>Draws one line through the scene's sink.</summary>
        public static void DrawLine(Vector3 start, Vector3 end, Color color, float duration = 0f)
        {
            if (Scene is not { } scene)
            {
                return;
            }

            if (scene.FindService<IDebugLineSink>() is { } sink)
            {
                sink.DrawLine(start, end, color, duration);
            }
            else
            {
                DebugDraw.For(scene).DrawLine(start, end, color, duration);
            }
        }

        /// <summary>A circle across <paramref name="normal"/> of <paramref name="segmentCount"/> lines; nothing when the count is 0 or less.</summary>
        public static void DrawCircle(Vector3 center, Vector3 normal, float radius, Color color, float duration = 0f, int segmentCount = 16) =>
            Circle(center, normal, radius, segmentCount, (a, b) => DrawLine(a, b, color, duration));

        /// <summary>A triangle pointing along <paramref name="direction"/>, facing the main camera; nothing without a main camera.</summary>
        public static void DrawArrowTip(Vector3 bottomPoint, Vector3 direction, float width, float length, Color color, float duration = 0f)
        {
            if (Scene is { } s && Camera.Main(s) is { } camera)
            {
                ArrowTip(bottomPoint, direction, width, length, camera.Transform.Forward, (a, b) => DrawLine(a, b, color, duration));
            }
        }

        /// <summary>A shaft from <paramref name="pivot"/> and a tip, <paramref name="length"/> in all; an error line and nothing drawn when the tip is longer than the arrow.</summary>
        public static void DrawArrow(Vector3 pivot, Vector3 direction, float length, float tipSize, Color color, float duration = 0f)
        {
            if (length < tipSize)
            {
                Log.Error($"DrawArrow: the tip ({tipSize}) is longer than the arrow ({length}); nothing drawn.");
                return;
            }

            var d = Vector3.Normalize(direction);
            var bottom = pivot + (d * (length - tipSize));
            DrawLine(pivot, bottom, color, duration);
            DrawArrowTip(bottom, d, tipSize, tipSize, color, duration);
        }

        /// <summary>The 12 edges of a box: the top face (max y), the bottom face (min y), then the vertical edges.</summary>
        public static void DrawBounds(Bounds bounds, Color color, float duration = 0f)
        {
            foreach (var (a, b) in BoundsEdges(bounds))
            {
                DrawLine(a, b, color, duration);
            }
        }
    }

    /// <summary>
    /// Gizmo lines: one-frame lines in the current <see cref="Color"/> into the scene of <see cref="Debug.Scene"/>,
    /// shown only where a gizmo view is on (<see cref="Enabled"/>, off in a plain game run). Text gizmos draw nothing
    /// in a running game.
    /// </summary>
    public static class Gizmo
    {
        /// <summary>
        /// Whether gizmos are shown in the scene of <see cref="Debug.Scene"/>: switched on here (for that scene), or by
        /// the gizmo switch of its developer overlay (<see cref="DebugOverlay.ShowGizmos"/>). Off by default and
        /// outside any scene; switching needs a scene.
        /// </summary>
        public static bool Enabled
        {
            get => Debug.Scene is { } scene && (HelperState.Of(scene).GizmosOn || DebugOverlay.Find(scene) is { ShowGizmos: true });
            set => HelperState.Of(Debug.Scene ?? throw Tovenrik.Runtime.Scene.NoCurrentScene("TovenrikHelpers.Gizmo.Enabled")).GizmosOn = value;
        }

        /// <summary>The current gizmo colour of the scene of <see cref="Debug.Scene"/> (white by default and outside any scene).</summary>
        public static Color Color
        {
            get => Debug.Scene is { } scene ? HelperState.Of(scene).GizmoColor : Color.White;
            set => HelperState.Of(Debug.Scene ?? throw Tovenrik.Runtime.Scene.NoCurrentScene("TovenrikHelpers.Gizmo.Color")).GizmoColor = value;
        }

        internal static void Line(Vector3 a, Vector3 b, Color color)
        {
            if (Enabled)
            {
                Debug.DrawLine(a, b, color, 0f);
            }
        }

        /// <summary>As <see cref="Debug.DrawCircle"/>, in the gizmo colour.</summary>
        public static void DrawCircle(Vector3 center, Vector3 normal, float radius, int segmentCount = 16)
        {
            var color = Color;
            Circle(center, normal, radius, segmentCount, (a, b) => Line(a, b, color));
        }

        /// <summary>As <see cref="Debug.DrawArrowTip"/>, in the gizmo colour.</summary>
        public static void DrawArrowTip(Vector3 bottomPoint, Vector3 direction, float width, float length)
        {
            var color = Color;
            if (Debug.Scene is { } s && Camera.Main(s) is { } camera)
            {
                ArrowTip(bottomPoint, direction, width, length, camera.Transform.Forward, (a, b) => Line(a, b, color));
            }
        }

        /// <summary>As <see cref="Debug.DrawArrow"/>, in the gizmo colour, including the error line.</summary>
        public static void DrawArrow(Vector3 pivot, Vector3 direction, float length, float tipSize)
        {
            if (length < tipSize)
            {
                Log.Error($"DrawArrow: the tip ({tipSize}) is longer than the arrow ({length}); nothing drawn.");
                return;
            }

            var d = Vector3.Normalize(direction);
            var bottom = pivot + (d * (length - tipSize));
            Line(pivot, bottom, Color);
            DrawArrowTip(bottom, d, tipSize, tipSize);
        }

        /// <summary>Draws nothing in a running game.</summary>
        public static void DrawText(Vector3 position, string text)
        {
        }

        /// <summary>Draws nothing in a running game.</summary>
        public static void DrawText(Vector3 position, string text, Color color)
        {
        }

        /// <summary>Draws nothing in a running game.</summary>
        public static void DrawText(Vector3 position, string text, Color color, int size)
        {
        }
    }

    internal static IEnumerable<(Vector3 A, Vector3 B)> BoundsEdges(Bounds b)
    {
        var lo = b.Min;
        var hi = b.Max;
        Vector3 P(float x, float y, float z) => new(x, y, z);

        // Top face (max y).
        yield return (P(lo.X, hi.Y, lo.Z), P(hi.X, hi.Y, lo.Z));
        yield return (P(hi.X, hi.Y, lo.Z), P(hi.X, hi.Y, hi.Z));
        yield return (P(hi.X, hi.Y, hi.Z), P(lo.X, hi.Y, hi.Z));
        yield return (P(lo.X, hi.Y, hi.Z), P(lo.X, hi.Y, lo.Z));

        // Bottom face (min y).
        yield return (P(lo.X, lo.Y, lo.Z), P(hi.X, lo.Y, lo.Z));
        yield return (P(hi.X, lo.Y, lo.Z), P(hi.X, lo.Y, hi.Z));
        yield return (P(hi.X, lo.Y, hi.Z), P(lo.X, lo.Y, hi.Z));
        yield return (P(lo.X, lo.Y, hi.Z), P(lo.X, lo.Y, lo.Z));

        // Vertical edges.
        yield return (P(lo.X, lo.Y, lo.Z), P(lo.X, hi.Y, lo.Z));
        yield return (P(hi.X, lo.Y, lo.Z), P(hi.X, hi.Y, lo.Z));
        yield return (P(hi.X, lo.Y, hi.Z), P(hi.X, hi.Y, hi.Z));
        yield return (P(lo.X, lo.Y, hi.Z), P(lo.X, hi.Y, hi.Z));
    }
}
