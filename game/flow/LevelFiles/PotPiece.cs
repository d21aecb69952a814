namespace KitchenFling.Game.Flow.LevelFiles;

/// <summary>A pot of water; the position is the middle of its bottom.</summary>
public sealed record PotPiece : LevelPiece;
