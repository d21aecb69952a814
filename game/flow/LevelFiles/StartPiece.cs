namespace KitchenFling.Game.Flow.LevelFiles;

/// <summary>The player's starting point.</summary>
public sealed record StartPiece : LevelPiece;
