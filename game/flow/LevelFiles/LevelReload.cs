namespace KitchenFling.Game.Flow.LevelFiles;

/// <summary>
/// A level file read again after it changed on disk: entry <see cref="Index"/> of the watched list, with its new
/// <see cref="Definition"/>, or the reader's <see cref="Error"/> (positioned) when it no longer reads.
/// </summary>
public sealed record LevelReload(int Index, string Path, string DisplayName, LevelDefinition? Definition, LevelFileException? Error);
