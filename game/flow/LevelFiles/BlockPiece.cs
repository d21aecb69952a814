using System.Numerics;

namespace KitchenFling.Game.Flow.LevelFiles;

/// <summary>A static block of the kitchen: counter, wall, shelf board, cabinet.</summary>
public sealed record BlockPiece : LevelPiece
{
    /// <summary>Size, world units.</summary>
    public Vector2 Size { get; init; }

    /// <summary>How it looks: "counter", "wall", "shelf" or "cabinet".</summary>
    public string Look { get; init; } = "counter";

    /// <summary>The corners of the box around the block as turned by its angle, world units.</summary>
    public (Vector2 Min, Vector2 Max) Extent()
    {
        var (sin, cos) = MathF.SinCos(Angle * MathF.PI / 180f);
        var half = new Vector2((MathF.Abs(cos) * Size.X * 0.5f) + (MathF.Abs(sin) * Size.Y * 0.5f), (MathF.Abs(sin) * Size.X * 0.5f) + (MathF.Abs(cos) * Size.Y * 0.5f));
        return (Position - half, Position + half);
    }

    /// <summary>True when <paramref name="p"/> (world units) lies strictly inside the block as turned by its angle.</summary>
    public bool Covers(Vector2 p)
    {
        var (sin, cos) = MathF.SinCos(-Angle * MathF.PI / 180f);
        var d = p - Position;
        var local = new Vector2((d.X * cos) - (d.Y * sin), (d.X * sin) + (d.Y * cos));
        return MathF.Abs(local.X) < Size.X * 0.5f && MathF.Abs(local.Y) < Size.Y * 0.5f;
    }
}
