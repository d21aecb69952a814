using System.Numerics;

namespace KitchenFling.Game.Flow.LevelFiles;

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
