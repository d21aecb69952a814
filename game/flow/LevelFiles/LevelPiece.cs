using System.Numerics;

namespace KitchenFling.Game.Flow.LevelFiles;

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
