using System.Numerics;

namespace KitchenFling.Game.World;

/// <summary>What a drag gives as a fling.</summary>
/// <param name="Drag">The drag, inches (screen right and up; z is 0).</param>
/// <param name="Inches">Length of the drag, inches.</param>
/// <param name="Flings">True when the drag is at least the threshold long (a drag exactly that long flings).</param>
/// <param name="Strength">0 at the threshold (and below it), 1 at the maximum drag and beyond.</param>
/// <param name="Force">The force the fling applies, newtons in world space (zero when it does not fling).</param>
public readonly record struct FlingMeasure(Vector3 Drag, float Inches, bool Flings, float Strength, Vector3 Force);
