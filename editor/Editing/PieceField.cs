namespace KitchenFling.Editor.Editing;

/// <summary>One field of a piece (or of the level) in the property panel.</summary>
/// <param name="Name">The field's name in the level file ("maxForce").</param>
/// <param name="Kind">How it is edited.</param>
/// <param name="Value">Its value as the panel shows it: a number or a curve as written in the file, a text or a word without quotes, "true" or "false"; empty when the field is left out (no name, no angle).</param>
/// <param name="Choices">The words a <see cref="FieldKind.Choice"/> field takes; empty for the others.</param>
/// <param name="Hint">What the field means and its unit, in a few words.</param>
public sealed record PieceField(string Name, FieldKind Kind, string Value, IReadOnlyList<string> Choices, string Hint);
