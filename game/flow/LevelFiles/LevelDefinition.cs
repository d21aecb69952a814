using System.Numerics;
using Tovenrik.Runtime.Animation;
using Tovenrik.Runtime.Input;
using Tovenrik.Runtime;

namespace KitchenFling.Game.Flow.LevelFiles;

/// <summary>A level read from its file: the kitchen, the start, enemies, hazards, coins and the known winning input.</summary>
public sealed class LevelDefinition
{
    /// <summary>The file it was read from.</summary>
    public required string File { get; init; }

    /// <summary>The level's title.</summary>
    public required string Name { get; init; }

    /// <summary>Everything in the level, in file order.</summary>
    public required IReadOnlyList<LevelPiece> Pieces { get; init; }

    /// <summary>The level's known winning input (unscaled seconds, normalised screen positions), or null when none is stored.</summary>
    public InputScript? Solution { get; init; }

    /// <summary>The file's text of the solution (a JSON array of steps), or null.</summary>
    public string? SolutionText { get; init; }

    /// <summary>Where each piece of <see cref="Pieces"/> begins in the file (same order), or empty for a level made in code.</summary>
    public IReadOnlyList<SourcePosition> PieceSources { get; init; } = [];

    /// <summary>The <c>file(line,col): $.objects[i]</c> head of a message about piece <paramref name="index"/>.</summary>
    public string Where(int index)
    {
        var at = index >= 0 && index < PieceSources.Count ? PieceSources[index] : new SourcePosition(1, 1);
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{File}({at.Line},{at.Column}): $.objects[{index}]");
    }

    /// <summary>Margin around the kitchen's blocks beyond which a body has left the level, world units.</summary>
    public const float BoundsMargin = 2f;

    /// <summary>The starting point, world units.</summary>
    public Vector2 Start => Pieces.OfType<StartPiece>().First().Position;

    /// <summary>
    /// The area a body has to stay in (world units, x-y plane): the extent of the kitchen's blocks (its walls, floor
    /// and counters) grown by <see cref="BoundsMargin"/> on the left, the right and below. It is open upwards: what
    /// flies up comes down again, and falls out at a side or below if it cleared the walls.
    /// </summary>
    public LevelBounds Bounds => LevelBounds.Of(Pieces);

    /// <summary>The template that builds this level.</summary>
    public Template ToTemplate() => new(Name, () => LevelBuilder.Build(this));
}

/// <summary>A place in a level file: line and column, both counted from 1.</summary>
public readonly record struct SourcePosition(int Line, int Column);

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

/// <summary>One thing placed in a level. Positions are world units in the x-y plane; angles are degrees about z.</summary>
public abstract record LevelPiece
{
    /// <summary>Position in the level's x-y plane, world units.</summary>
    public Vector2 Position { get; init; }

    /// <summary>Counter-clockwise turn about z, degrees.</summary>
    public float Angle { get; init; }

    /// <summary>Name other pieces refer to (a button's target), or null.</summary>
    public string? Name { get; init; }

    /// <summary>
    /// True for a hazard or mechanism placed to mislead: the level's solution need not use it. Only hazards and
    /// mechanisms can be decoys.
    /// </summary>
    public bool Decoy { get; init; }

    /// <summary>True for the kinds a solution is expected to use: the hazards and the mechanisms.</summary>
    public bool IsHazardOrMechanism => this is KnifePiece or BlenderPiece or PotPiece or FanPiece or JellyPiece or ShelfPiece or ButtonPiece;

    /// <summary>The piece's kind as written in level files ("knife", "fan", ...).</summary>
    public string KindName => this switch
    {
        StartPiece => "start",
        BlockPiece => "block",
        EnemyPiece => "enemy",
        KnifePiece => "knife",
        BlenderPiece => "blender",
        PotPiece => "pot",
        FanPiece => "fan",
        JellyPiece => "jelly",
        ShelfPiece => "shelf",
        ButtonPiece => "button",
        CoinPiece => "coin",
        _ => GetType().Name,
    };
}

/// <summary>The player's starting point.</summary>
public sealed record StartPiece : LevelPiece;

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

/// <summary>The six enemy kinds.</summary>
public enum EnemyKind
{
    Banana,
    Carrot,
    Leek,
    Orange,
    Potato,
    Strawberry,
}

/// <summary>An enemy ingredient.</summary>
public sealed record EnemyPiece : LevelPiece
{
    public EnemyKind Kind { get; init; }
}

/// <summary>A knife standing upright, blade up; the position is the foot of the blade.</summary>
public sealed record KnifePiece : LevelPiece;

/// <summary>A blender; the position is the middle of its base.</summary>
public sealed record BlenderPiece : LevelPiece;

/// <summary>A pot of water; the position is the middle of its bottom.</summary>
public sealed record PotPiece : LevelPiece;

/// <summary>A fan blowing along its up axis (turned by <see cref="LevelPiece.Angle"/>); the position is the fan's base.</summary>
public sealed record FanPiece : LevelPiece
{
    /// <summary>Length of the air stream, world units.</summary>
    public float Length { get; init; }

    /// <summary>Width of the air stream, world units.</summary>
    public float Width { get; init; } = 1.6f;

    public float MinForce { get; init; }

    public float MaxForce { get; init; }

    public bool IsRunningDefault { get; init; }

    /// <summary>Force factor by relative distance (time 0..1).</summary>
    public required Curve Curve { get; init; }
}

/// <summary>A jelly pad; the position is the middle of the pad.</summary>
public sealed record JellyPiece : LevelPiece
{
    /// <summary>Width of the pad, world units.</summary>
    public float Width { get; init; } = 2f;

    /// <summary>Impulse of the kick, newton seconds.</summary>
    public float Force { get; init; }
}

/// <summary>A shelf board hinged at one end that falls (swings down) when brushed or when its button runs it.</summary>
public sealed record ShelfPiece : LevelPiece
{
    /// <summary>Size of the board, world units; the position is the middle of the board.</summary>
    public Vector2 Size { get; init; }

    public bool IsRunningDefault { get; init; } = true;

    /// <summary>True when the hinge is at the left end.</summary>
    public bool HingeLeft { get; init; } = true;

    /// <summary>How far the board swings down, degrees.</summary>
    public float FallAngle { get; init; } = 80f;
}

/// <summary>A wall button driving the fan or shelf named <see cref="Target"/>.</summary>
public sealed record ButtonPiece : LevelPiece
{
    public required string Target { get; init; }
}

/// <summary>A coin.</summary>
public sealed record CoinPiece : LevelPiece;
