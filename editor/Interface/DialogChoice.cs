namespace KitchenFling.Editor.Interface;

/// <summary>One button of a dialog: its name (the button's object is "Dialog" + name), its text and what it does.</summary>
/// <param name="Name">The button's name ("Save"); its object is named "DialogSave".</param>
/// <param name="Text">What the button says.</param>
/// <param name="Act">What it does (the dialog closes first).</param>
/// <param name="IsDefault">Enter chooses it.</param>
/// <param name="IsCancel">Escape chooses it.</param>
public sealed record DialogChoice(string Name, string Text, Action Act, bool IsDefault = false, bool IsCancel = false);
