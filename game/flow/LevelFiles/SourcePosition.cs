namespace KitchenFling.Game.Flow.LevelFiles;

/// <summary>A place in a level file: line and column, both counted from 1.</summary>
public readonly record struct SourcePosition(int Line, int Column);
