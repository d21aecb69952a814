using System.Numerics;

namespace KitchenFling.Tools.Play;

/// <summary>One drag of a solution: press at <see cref="From"/>, move to and release at <see cref="To"/> (normalised screen positions).</summary>
/// <param name="Time">Seconds after the run started when the finger goes down.</param>
/// <param name="From">Press point, normalised screen coordinates (origin bottom left).</param>
/// <param name="To">Release point, normalised screen coordinates.</param>
/// <param name="Hold">Seconds between the press and the release.</param>
public readonly record struct Drag(double Time, Vector2 From, Vector2 To, double Hold = 0.2);
