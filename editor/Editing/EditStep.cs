using KitchenFling.Game.Flow.LevelFiles;

namespace KitchenFling.Editor.Editing;

/// <summary>
/// One edit of the level, as the undo list keeps it: what it was called ("Move 3 pieces"), the level before and after
/// it, and the selection before and after it (piece indices of each level).
/// </summary>
public sealed record EditStep(string Label, LevelDocument Before, LevelDocument After, IReadOnlyList<int> SelectionBefore, IReadOnlyList<int> SelectionAfter);
