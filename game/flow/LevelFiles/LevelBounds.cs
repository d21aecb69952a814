using System.Numerics;

namespace KitchenFling.Game.Flow.LevelFiles;

/// <summary>The area of a level that bodies stay in, world units: x from <see cref="MinX"/> to <see cref="MaxX"/>, y above <see cref="MinY"/>.</summary>
/// <param name="MinX">Left edge, world units.</param>
/// <param name="MaxX">Right edge, world units.</param>
/// <param name="MinY">Bottom edge, world units; there is no top edge.</param>
public readonly record struct LevelBounds(float MinX, float MaxX, float MinY)
{
    /// <summary>True when <paramref name="p"/> (world units; z is ignored) lies inside, edges included. NaN lies outside.</summary>
    public bool Contains(Vector2 p) => p.X >= MinX && p.X <= MaxX && p.Y >= MinY;

    /// <summary>The bounds of a level made of <paramref name="pieces"/>: its blocks' extent (every piece's, when it has no block) grown by the margin.</summary>
    public static LevelBounds Of(IEnumerable<LevelPiece> pieces)
    {
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var p in pieces)
        {
            if (p is BlockPiece b)
            {
                var (lo, hi) = b.Extent();
                min = Vector2.Min(min, lo);
                max = Vector2.Max(max, hi);
            }
        }

        if (float.IsInfinity(min.X))
        {
            foreach (var p in pieces)
            {
                min = Vector2.Min(min, p.Position - new Vector2(0.5f));
                max = Vector2.Max(max, p.Position + new Vector2(0.5f));
            }
        }

        if (float.IsInfinity(min.X))
        {
            min = max = Vector2.Zero;
        }

        var m = LevelDefinition.BoundsMargin;
        return new LevelBounds(min.X - m, max.X + m, min.Y - m);
    }
}
