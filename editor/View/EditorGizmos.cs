using System.Numerics;
using KitchenFling.Editor.Editing;
using KitchenFling.Game.Flow.LevelFiles;
using Tovenrik.Runtime;
using Tovenrik.Runtime.Rendering;

namespace KitchenFling.Editor.View;

/// <summary>
/// The editor's lines over the level, drawn in the editing plane each frame: the grid, the level's bounds, every
/// piece's outline (fans with their air stream), the selection with its handles, the piece under the pointer, the box
/// being dragged, arrows from each button to what it drives, the piece the reader faults (red) and those the solution
/// leaves unused (orange), and the solver's winning drag as a ghost arrow from the start.
/// </summary>
public static class EditorGizmos
{
    public static readonly Color GridMinor = new(1f, 1f, 1f, 0.07f);
    public static readonly Color GridMajor = new(1f, 1f, 1f, 0.16f);
    public static readonly Color Outline = new(1f, 1f, 1f, 0.22f);
    public static readonly Color Selected = new(0.35f, 0.75f, 1f, 1f);
    public static readonly Color Hover = new(1f, 1f, 1f, 0.75f);
    public static readonly Color Handle = new(1f, 1f, 1f, 1f);
    public static readonly Color Wire = new(1f, 0.3f, 0.9f, 1f);
    public static readonly Color Fault = new(1f, 0.25f, 0.2f, 1f);
    public static readonly Color Unused = new(1f, 0.62f, 0.1f, 1f);
    public static readonly Color Ghost = new(0.62f, 0.85f, 1f, 0.9f);
    public static readonly Color Bounds = new(0.35f, 0.45f, 1f, 0.8f);
    public static readonly Color Stream = new(0.3f, 0.75f, 1f, 0.45f);

    /// <summary>A line from <paramref name="a"/> to <paramref name="b"/> (world units) in the editing plane.</summary>
    public static void Line(DebugDraw draw, Vector2 a, Vector2 b, Color color)
    {
        ArgumentNullException.ThrowIfNull(draw);
        draw.DrawLine(new Vector3(a, EditorCamera.PlaneZ), new Vector3(b, EditorCamera.PlaneZ), color);
    }

    /// <summary>The grid over the visible part of the level: lines a grid step apart while they are at least 10 pixels apart (else every fifth), each unit brighter.</summary>
    public static void Grid(DebugDraw draw, Vector2 min, Vector2 max, float pixelsPerUnit, decimal step)
    {
        var s = (float)step;
        while (s * pixelsPerUnit < 10f)
        {
            s *= 5f;
        }

        var count = ((max.X - min.X) / s) + ((max.Y - min.Y) / s);
        if (count > 600f)
        {
            return;
        }

        for (var x = MathF.Floor(min.X / s) * s; x <= max.X; x += s)
        {
            Line(draw, new Vector2(x, min.Y), new Vector2(x, max.Y), IsWhole(x) ? GridMajor : GridMinor);
        }

        for (var y = MathF.Floor(min.Y / s) * s; y <= max.Y; y += s)
        {
            Line(draw, new Vector2(min.X, y), new Vector2(max.X, y), IsWhole(y) ? GridMajor : GridMinor);
        }
    }

    /// <summary>The outline of the piece's box (and a fan's stream), in <paramref name="color"/>; grown by <paramref name="grow"/> world units.</summary>
    public static void Piece(DebugDraw draw, LevelPiece piece, Color color, float grow = 0f)
    {
        var (min, max) = PieceShape.LocalBox(piece);
        Box(draw, piece, (min - new Vector2(grow), max + new Vector2(grow)), color);
        if (piece is FanPiece fan)
        {
            Box(draw, piece, PieceShape.StreamBox(fan), color.A < 0.5f ? Stream : color with { A = 0.6f });
            var from = PieceShape.ToWorld(piece, new Vector2(0f, 0.5f));
            var to = PieceShape.ToWorld(piece, new Vector2(0f, 0.4f + (fan.Length * 0.6f)));
            Arrow(draw, from, to, Stream, 0.3f);
        }
    }

    /// <summary>A box of the piece's frame outlined in the level.</summary>
    public static void Box(DebugDraw draw, LevelPiece piece, (Vector2 Min, Vector2 Max) box, Color color)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        PieceShape.Corners(piece, box, c);
        for (var i = 0; i < 4; i++)
        {
            Line(draw, c[i], c[(i + 1) % 4], color);
        }
    }

    /// <summary>A square handle <paramref name="size"/> world units wide at <paramref name="at"/>.</summary>
    public static void Square(DebugDraw draw, Vector2 at, float size, Color color)
    {
        var h = size * 0.5f;
        var a = at + new Vector2(-h, -h);
        var b = at + new Vector2(h, -h);
        var c = at + new Vector2(h, h);
        var d = at + new Vector2(-h, h);
        Line(draw, a, b, color);
        Line(draw, b, c, color);
        Line(draw, c, d, color);
        Line(draw, d, a, color);
        Line(draw, a, c, color);
        Line(draw, b, d, color);
    }

    /// <summary>A circle of <paramref name="radius"/> world units.</summary>
    public static void Circle(DebugDraw draw, Vector2 at, float radius, Color color)
    {
        const int segments = 20;
        for (var i = 0; i < segments; i++)
        {
            var a0 = i * MathF.Tau / segments;
            var a1 = (i + 1) * MathF.Tau / segments;
            Line(draw, at + (new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * radius), at + (new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * radius), color);
        }
    }

    /// <summary>An arrow from <paramref name="from"/> to <paramref name="to"/> with a head <paramref name="head"/> world units long.</summary>
    public static void Arrow(DebugDraw draw, Vector2 from, Vector2 to, Color color, float head)
    {
        var along = to - from;
        var length = along.Length();
        if (length < 1e-4f)
        {
            return;
        }

        var dir = along / length;
        var side = new Vector2(-dir.Y, dir.X);
        head = MathF.Min(head, length * 0.5f);
        Line(draw, from, to, color);
        Line(draw, to, to - (dir * head) + (side * head * 0.5f), color);
        Line(draw, to, to - (dir * head) - (side * head * 0.5f), color);
    }

    /// <summary>The bounds of the level (its blocks grown by the margin; open upwards), up to <paramref name="top"/>.</summary>
    public static void LevelBoundsLines(DebugDraw draw, LevelBounds bounds, float top)
    {
        Line(draw, new Vector2(bounds.MinX, top), new Vector2(bounds.MinX, bounds.MinY), Bounds);
        Line(draw, new Vector2(bounds.MinX, bounds.MinY), new Vector2(bounds.MaxX, bounds.MinY), Bounds);
        Line(draw, new Vector2(bounds.MaxX, bounds.MinY), new Vector2(bounds.MaxX, top), Bounds);
    }

    private static bool IsWhole(float v) => MathF.Abs(v - MathF.Round(v)) < 1e-3f;
}
