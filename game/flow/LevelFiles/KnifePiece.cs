namespace KitchenFling.Game.Flow.LevelFiles;

/// <summary>A knife standing upright, blade up; the position is the foot of the blade.</summary>
public sealed record KnifePiece : LevelPiece;
