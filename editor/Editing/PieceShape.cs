using System.Numerics;
using KitchenFling.Game.Flow.LevelFiles;
using KitchenFling.Game.World;

namespace KitchenFling.Editor.Editing;

/// <summary>
/// Where a piece lies in the level's plane, as the editor picks, outlines and resizes it: the point its angle turns it
/// about (its pivot: the position, or a shelf's hinge) and a box around its look in its own frame (before the turn),
/// world units. The boxes follow what the level builder makes of each kind.
/// </summary>
public static class PieceShape
{
    /// <summary>The point the piece's angle turns it about, world units: a shelf's hinge, every other piece's position.</summary>
    public static Vector2 Pivot(LevelPiece piece) => piece is ShelfPiece s ? HingeOf(s) : piece.Position;

    /// <summary>Where a shelf's hinge is for the middle of its board (unturned) to be at its position.</summary>
    public static Vector2 HingeOf(ShelfPiece s) => s.Position - new Vector2((s.HingeLeft ? 1f : -1f) * s.Size.X * 0.5f, 0f);

    /// <summary>The box around the piece's look in its own frame, relative to its pivot (before its angle), world units.</summary>
    public static (Vector2 Min, Vector2 Max) LocalBox(LevelPiece piece) => piece switch
    {
        BlockPiece b => (-b.Size * 0.5f, b.Size * 0.5f),
        StartPiece => (new Vector2(-PlayerFactory.Radius), new Vector2(PlayerFactory.Radius)),
        EnemyPiece e => Around(EnemyHalf(e.Kind)),
        KnifePiece => (new Vector2(-0.5f, 0f), new Vector2(0.5f, 1.5f)),
        BlenderPiece => (new Vector2(-0.78f, 0f), new Vector2(0.78f, 2.2f)),
        PotPiece => (new Vector2(-1.13f, 0f), new Vector2(1.13f, 1.2f)),
        FanPiece => (new Vector2(-0.5f, 0f), new Vector2(0.5f, 0.55f)),
        JellyPiece j => (new Vector2(-j.Width * 0.5f, -0.175f), new Vector2(j.Width * 0.5f, 0.175f)),
        ShelfPiece s => s.HingeLeft ? (new Vector2(0f, -s.Size.Y * 0.5f), new Vector2(s.Size.X, s.Size.Y * 0.5f)) : (new Vector2(-s.Size.X, -s.Size.Y * 0.5f), new Vector2(0f, s.Size.Y * 0.5f)),
        ButtonPiece => (new Vector2(-0.42f, -0.45f), new Vector2(0.15f, 0.45f)),
        CoinPiece => Around(new Vector2(0.35f)),
        _ => Around(new Vector2(0.5f)),
    };

    /// <summary>A fan's air stream in its own frame, relative to its base (before its angle), world units.</summary>
    public static (Vector2 Min, Vector2 Max) StreamBox(FanPiece fan) => (new Vector2(-fan.Width * 0.5f, 0.4f), new Vector2(fan.Width * 0.5f, 0.4f + fan.Length));

    /// <summary>A point of the piece's own frame (relative to its pivot) in the level, world units.</summary>
    public static Vector2 ToWorld(LevelPiece piece, Vector2 local) => Pivot(piece) + Turn(local, piece.Angle);

    /// <summary>A point of the level in the piece's own frame (relative to its pivot, unturned), world units.</summary>
    public static Vector2 ToLocal(LevelPiece piece, Vector2 world) => Turn(world - Pivot(piece), -piece.Angle);

    /// <summary>The four corners of <paramref name="box"/> (in the piece's frame) in the level: bottom left, bottom right, top right, top left.</summary>
    public static void Corners(LevelPiece piece, (Vector2 Min, Vector2 Max) box, Span<Vector2> corners)
    {
        corners[0] = ToWorld(piece, box.Min);
        corners[1] = ToWorld(piece, new Vector2(box.Max.X, box.Min.Y));
        corners[2] = ToWorld(piece, box.Max);
        corners[3] = ToWorld(piece, new Vector2(box.Min.X, box.Max.Y));
    }

    /// <summary>The middle of the piece's box in the level, world units.</summary>
    public static Vector2 Center(LevelPiece piece)
    {
        var (min, max) = LocalBox(piece);
        return ToWorld(piece, (min + max) * 0.5f);
    }

    /// <summary>True when <paramref name="world"/> lies in the piece's box (turned with it), grown by <paramref name="margin"/> world units.</summary>
    public static bool Contains(LevelPiece piece, Vector2 world, float margin = 0f)
    {
        var (min, max) = LocalBox(piece);
        var p = ToLocal(piece, world);
        return p.X >= min.X - margin && p.X <= max.X + margin && p.Y >= min.Y - margin && p.Y <= max.Y + margin;
    }

    /// <summary>The area of the piece's box, world units squared (smaller pieces are picked before larger ones under the pointer).</summary>
    public static float Area(LevelPiece piece)
    {
        var (min, max) = LocalBox(piece);
        return (max.X - min.X) * (max.Y - min.Y);
    }

    /// <summary>The axis-aligned box around the piece's turned box in the level, world units.</summary>
    public static (Vector2 Min, Vector2 Max) Bounds(LevelPiece piece)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        Corners(piece, LocalBox(piece), c);
        return (Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3])), Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3])));
    }

    /// <summary><paramref name="v"/> turned counter-clockwise by <paramref name="degrees"/>.</summary>
    public static Vector2 Turn(Vector2 v, float degrees)
    {
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
        return new Vector2((v.X * cos) - (v.Y * sin), (v.X * sin) + (v.Y * cos));
    }

    private static Vector2 EnemyHalf(EnemyKind kind) => kind switch
    {
        EnemyKind.Banana => new Vector2(0.55f, 0.24f),
        EnemyKind.Carrot => new Vector2(0.22f, 0.55f),
        EnemyKind.Leek => new Vector2(0.2f, 0.8f),
        EnemyKind.Orange => new Vector2(0.4f),
        EnemyKind.Potato => new Vector2(0.45f, 0.3f),
        _ => new Vector2(0.34f),
    };

    private static (Vector2, Vector2) Around(Vector2 half) => (-half, half);
}
