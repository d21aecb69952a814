using KitchenFling.Game.Flow.LevelFiles;

namespace KitchenFling.Game.Flow;

/// <summary>One level file of a folder: its definition, or the fault that keeps it out of the game.</summary>
public sealed record LevelFileEntry(string Path, string DisplayName, LevelDefinition? Definition, LevelFileException? Error);
