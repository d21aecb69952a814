using System.Numerics;
using KitchenFling.Game.Flow.LevelFiles;
using Tovenrik.Runtime;

namespace KitchenFling.Editor.Editing;

/// <summary>One entry of the editor's palette: a piece of one kind (and look or type) that can be dragged into the level.</summary>
/// <param name="Id">Name of the entry, also the name of its button ("PaletteKnife").</param>
/// <param name="Label">What the palette shows ("Knife").</param>
/// <param name="Group">The palette's heading it stands under ("Hazards").</param>
/// <param name="Chip">The colour of its swatch: the piece's main colour in the kitchen.</param>
/// <param name="Make">The new piece with its position at the given point (world units), every field at its default.</param>
public sealed record PaletteItem(string Id, string Label, string Group, Color Chip, Func<Vector2, LevelPiece> Make);
