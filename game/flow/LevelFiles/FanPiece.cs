using Tovenrik.Runtime.Animation;

namespace KitchenFling.Game.Flow.LevelFiles;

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
