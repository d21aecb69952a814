/*
 * Stores a rectangle as its minimum corner plus a size and derives edges, corners and centre from
 * those four fields on each read. Contains counts the edges as inside, while Overlaps does not
 * count a shared edge. Both tests expect a width and height of zero or more, which no constructor
 * enforces.
 */
using System.Numerics;

namespace Tovenrik.Runtime;

/// <summary>Axis-aligned rectangle; (x, y) is the minimum corner.</summary>
public struct Rect : IEquatable<Rect>
{
    public float X;
    public float Y;
    public float Width;
    public float Height;

    public Rect(float x, float y, float width, float height)
    {
        this.X = x;
        this.Y = y;
        this.Width = width;
        this.Height = height;
    }

    public readonly float XMin => X;
    public readonly float YMin => Y;
    public readonly float XMax => X + Width;
    public readonly float YMax => Y + Height;
    public readonly Vector2 Min => new(X, Y);
    public readonly Vector2 Max => new(X + Width, Y + Height);
    public readonly Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));
    public readonly Vector2 Size => new(Width, Height);

    /// <summary>
    /// Turns two corners into a corner and a size: MinMax(1, 2, 4, 6) gives x 1, y 2, width 3,
    /// height 4.
    /// </summary>
    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    /// <summary>True when the point lies inside or on the edge.</summary>
    public readonly bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    /// <summary>
    /// Strict comparisons: with one rectangle ending at x = 2 and the other starting there, 2 &lt;
    /// 2 fails and they do not overlap.
    /// </summary>
    public readonly bool Overlaps(Rect o) => o.X < XMax && o.XMax > X && o.Y < YMax && o.YMax > Y;

    public static bool operator ==(Rect l, Rect r) => l.Equals(r);
    public static bool operator !=(Rect l, Rect r) => !l.Equals(r);
    /// <summary>
    /// Compares the floats exactly, with no tolerance, which keeps it in step with GetHashCode.
    /// </summary>
    public readonly bool Equals(Rect other) => X == other.X && Y == other.Y && Width == other.Width && Height == other.Height;
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Width, Height);
    public override readonly string ToString() => $"Rect(x:{X}, y:{Y}, w:{Width}, h:{Height})";
}
