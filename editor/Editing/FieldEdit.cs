using KitchenFling.Game.Flow.LevelFiles;

namespace KitchenFling.Editor.Editing;

/// <summary>
/// What typing a value into a field would make of the level: the new level, or the level reader's own fault with it
/// (the text does not make a level the reader takes). <see cref="Unwired"/> names the buttons a rename leaves wired to
/// nothing (the name was taken away), which the editor asks about first.
/// </summary>
public sealed record FieldEdit(LevelDocument? After, LevelFileException? Fault, IReadOnlyList<int> Unwired, int Followed)
{
    /// <summary>True when the value makes a level.</summary>
    public bool Ok => After is not null;
}
