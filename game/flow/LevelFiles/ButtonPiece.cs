namespace KitchenFling.Game.Flow.LevelFiles;

/// <summary>A wall button driving the fan or shelf named <see cref="Target"/>.</summary>
public sealed record ButtonPiece : LevelPiece
{
    public required string Target { get; init; }
}
