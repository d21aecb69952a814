namespace KitchenFling.Game.Flow.LevelFiles;

/// <summary>A jelly pad; the position is the middle of the pad.</summary>
public sealed record JellyPiece : LevelPiece
{
    /// <summary>Width of the pad, world units.</summary>
    public float Width { get; init; } = 2f;

    /// <summary>Impulse of the kick, newton seconds.</summary>
    public float Force { get; init; }
}
