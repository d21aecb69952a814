namespace KitchenFling.Game.Flow.LevelFiles;

/// <summary>A blender; the position is the middle of its base.</summary>
public sealed record BlenderPiece : LevelPiece;
