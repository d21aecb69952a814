using System.Numerics;
using Tovenrik.Runtime.Input;
using Tovenrik.Runtime.Platform;
using Tovenrik.Runtime;

namespace KitchenFling.Game.Flow;

/// <summary>
/// On the root of each built level: the first throw of the level's stored solution, the throw a player who is stuck
/// is shown as a hint. Stored solutions are input scripts on the headless screen (<see cref="SolutionScreenWidth"/> x
/// <see cref="SolutionScreenHeight"/> pixels at <see cref="SolutionScreenDpi"/> dots per inch, normalised), so the
/// throw is kept in inches, which the fling measures on any screen.
/// </summary>
public sealed class LevelHint : Component
{
    /// <summary>Width of the screen the stored solutions are played on, pixels.</summary>
    public const int SolutionScreenWidth = 540;

    /// <summary>Height of the screen the stored solutions are played on, pixels.</summary>
    public const int SolutionScreenHeight = 960;

    /// <summary>Density of the screen the stored solutions are played on, dots per inch.</summary>
    public const float SolutionScreenDpi = HeadlessBackend.DefaultDpi;

    /// <summary>The solution's first drag from press to release, inches (screen right and up), or null when the level stores no solution.</summary>
    public Vector2? FirstThrow;

    /// <summary>
    /// The first drag of <paramref name="solution"/> (its first press and the release after it) in inches, or null when
    /// it has none.
    /// </summary>
    public static Vector2? FirstThrowOf(InputScript? solution)
    {
        if (solution is null)
        {
            return null;
        }

        Vector2? down = null;
        var at = Vector2.Zero;
        foreach (var step in solution.Steps)
        {
            if (step is not PointerStep p)
            {
                continue;
            }

            at = p.Position ?? at;
            if (p.Kind == PointerStepKind.Down)
            {
                down = at;
            }
            else if (p.Kind == PointerStepKind.Up && down is { } from)
            {
                var px = new Vector2((at.X - from.X) * SolutionScreenWidth, (at.Y - from.Y) * SolutionScreenHeight);
                return px / SolutionScreenDpi;
            }
        }

        return null;
    }
}
