namespace KitchenFling.Editor.Search;

/// <summary>One throw of a solution as the ghost arrow shows it.</summary>
/// <param name="Time">Seconds after the run started when the finger goes down.</param>
/// <param name="AngleDegrees">Its direction on the screen, degrees (0 = right, 90 = up).</param>
/// <param name="Inches">Its length, inches.</param>
public sealed record SolutionDrag(double Time, float AngleDegrees, float Inches);
