using System.Numerics;
using KitchenFling.Game.Flow.LevelFiles;
using KitchenFling.Tools.Play;

namespace KitchenFling.Tools.Levels;

/// <summary>
/// Searches headless for drags that win a level: a grid of angles and lengths for the first throw, then a finer
/// search around the best; when one throw cannot win, a second throw is searched after the best first ones. Among
/// the wins it prefers a forgiving one: a win that most of the nine drags around it (<see cref="LevelRamp.GridAround"/>,
/// each played to its end as the ramp plays it) also win, so the stored solution never hangs on one exact drag.
/// The steps are <see cref="SolverSearch"/>'s.
/// </summary>
public static class LevelSolver
{
    /// <summary>Seconds after start when the first drag begins.</summary>
    public const double FirstThrowTime = 0.3;

    /// <summary>Seconds between the first and the second throw.</summary>
    public const double SecondThrowDelay = 3.0;

    /// <summary>
    /// Searches for a win of <paramref name="level"/>; <paramref name="progress"/> hears about each improvement and
    /// <paramref name="step"/> about each play (the search's step, the plays tried in it, the most it may try).
    /// </summary>
    public static SolveResult Solve(LevelDefinition level, Action<string>? progress = null, int angleStep = 6, int lengthSteps = 14, Action<string, int, int>? step = null) =>
        new SolverSearch(level, progress, angleStep, lengthSteps, step).Run();

    /// <summary>
    /// A drag of <paramref name="lengthInches"/> inches at <paramref name="angleDegrees"/> (0 = right, 90 = up), pressed
    /// where the whole drag stays on the headless screen.
    /// </summary>
    public static Drag MakeDrag(double time, float angleDegrees, float lengthInches, float dpi = HeadlessPlay.Dpi)
    {
        var rad = angleDegrees * MathF.PI / 180f;
        var dir = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        var px = dir * lengthInches * dpi;
        var delta = new Vector2(px.X / HeadlessPlay.Width, px.Y / HeadlessPlay.Height);
        var from = new Vector2(0.5f, 0.5f) - (delta * 0.5f);
        return new Drag(time, Clamp01(from), Clamp01(from + delta));
    }

    /// <summary>True when <paramref name="a"/> and <paramref name="b"/> differ by at most <paramref name="angle"/> degrees and <paramref name="length"/> inches.</summary>
    public static bool Near(Drag a, Drag b, float angle, float length)
    {
        var (aa, al) = LevelRamp.AngleLength(a);
        var (ba, bl) = LevelRamp.AngleLength(b);
        var da = MathF.Abs(((aa - ba + 540f) % 360f) - 180f);
        return da <= angle && MathF.Abs(al - bl) <= length;
    }

    private static Vector2 Clamp01(Vector2 v) => Vector2.Clamp(v, Vector2.Zero, Vector2.One);
}
