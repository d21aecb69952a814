namespace KitchenFling.Editor.Interface;

/// <summary>What the tool bar's buttons do.</summary>
public sealed record ToolbarActions(Action Play, Action Save, Action Undo, Action Redo, Action Frame);
