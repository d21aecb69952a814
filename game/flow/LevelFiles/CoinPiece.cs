namespace KitchenFling.Game.Flow.LevelFiles;

/// <summary>A coin.</summary>
public sealed record CoinPiece : LevelPiece;
