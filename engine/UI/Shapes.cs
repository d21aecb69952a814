using System.Numerics;

namespace Tovenrik.Runtime.UI;

/// <summary>Signed distance functions for <see cref="PixelCanvas"/> (pixels; negative inside).</summary>
public static class Shapes
{
    public static Func<Vector2, float> Circle(Vector2 center, float radius) => p => Vector2.Distance(p, center) - radius;

    /// <summary>A ring between <paramref name="radius"/> − thickness/2 and + thickness/2.</summary>
    public static Func<Vector2, float> Ring(Vector2 center, float radius, float thickness) =>
        p => MathF.Abs(Vector2.Distance(p, center) - radius) - (thickness * 0.5f);

    /// <summary>A box with rounded corners, given by its centre, half size and corner radius.</summary>
    public static Func<Vector2, float> RoundedBox(Vector2 center, Vector2 halfSize, float radius) => p =>
    {
        var q = Vector2.Abs(p - center) - halfSize + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    };

    /// <summary>A stroke of <paramref name="width"/> from a to b with round ends.</summary>
    public static Func<Vector2, float> Capsule(Vector2 a, Vector2 b, float width) => p => SegmentDistance(p, a, b) - (width * 0.5f);

    /// <summary>A filled triangle.</summary>
    public static Func<Vector2, float> Triangle(Vector2 a, Vector2 b, Vector2 c) => p =>
    {
        var d = MathF.Min(SegmentDistance(p, a, b), MathF.Min(SegmentDistance(p, b, c), SegmentDistance(p, c, a)));
        var inside = Side(p, a, b) == Side(p, b, c) && Side(p, b, c) == Side(p, c, a);
        return inside ? -d : d;
    };

    /// <summary>An arc of a ring from <paramref name="startDeg"/> sweeping <paramref name="sweepDeg"/> degrees (y down, clockwise on screen), round ends.</summary>
    public static Func<Vector2, float> Arc(Vector2 center, float radius, float thickness, float startDeg, float sweepDeg) => p =>
    {
        var v = p - center;
        var ang = MathF.Atan2(v.Y, v.X) * Rotation.Rad2Deg;
        var rel = ((ang - startDeg) % 360f + 360f) % 360f;
        if (rel <= sweepDeg)
        {
            return MathF.Abs(v.Length() - radius) - (thickness * 0.5f);
        }

        var a = Point(center, radius, startDeg);
        var b = Point(center, radius, startDeg + sweepDeg);
        return MathF.Min(Vector2.Distance(p, a), Vector2.Distance(p, b)) - (thickness * 0.5f);
    };

    /// <summary>
    /// A filled five-pointed star: its points <paramref name="outer"/> and its inner corners <paramref name="inner"/>
    /// from the centre, the first point straight up (y down).
    /// </summary>
    public static Func<Vector2, float> Star(Vector2 center, float outer, float inner)
    {
        var pts = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            pts[i] = Point(center, i % 2 == 0 ? outer : inner, -90f + (i * 36f));
        }

        // The distance to the nearest of the ten edges, negative inside (by counting the edges a ray crosses).
        return p =>
        {
            var d = float.MaxValue;
            var inside = false;
            for (int i = 0, j = 9; i < 10; j = i++)
            {
                var a = pts[j];
                var b = pts[i];
                var ab = b - a;
                var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
                d = MathF.Min(d, Vector2.Distance(p, a + (ab * t)));
                if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < ((b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y)) + a.X)
                {
                    inside = !inside;
                }
            }

            return inside ? -d : d;
        };
    }

    /// <summary>Union: inside either shape.</summary>
    public static Func<Vector2, float> Union(Func<Vector2, float> a, Func<Vector2, float> b) => p => MathF.Min(a(p), b(p));

    /// <summary>Difference: inside a and outside b.</summary>
    public static Func<Vector2, float> Subtract(Func<Vector2, float> a, Func<Vector2, float> b) => p => MathF.Max(a(p), -b(p));

    /// <summary>The point at <paramref name="deg"/> degrees on a circle (y down).</summary>
    public static Vector2 Point(Vector2 center, float radius, float deg) =>
        center + (new Vector2(MathF.Cos(deg * Rotation.Deg2Rad), MathF.Sin(deg * Rotation.Deg2Rad)) * radius);

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len = ab.LengthSquared();
        var t = len > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + (ab * t));
    }

    private static bool Side(Vector2 p, Vector2 a, Vector2 b) => (((b.X - a.X) * (p.Y - a.Y)) - ((b.Y - a.Y) * (p.X - a.X))) >= 0f;
}
