using System.Globalization;
using System.Numerics;
using KitchenFling.Game.Flow.LevelFiles;
using KitchenFling.Tools.Play;

namespace KitchenFling.Tools.Levels;

/// <summary>
/// The difficulty ramp: a fixed set of seeded random drags, thrown from the starting point in the directions a
/// player tries (up and to the sides), measures how easy each level is; the nine drags around the stored solution
/// (angle and length a little off) measure how forgiving its win is.
/// </summary>
public static class LevelRamp
{
    /// <summary>Random drags thrown at each level.</summary>
    public const int DefaultDrags = 300;

    /// <summary>Seed of the random drags.</summary>
    public const int DefaultSeed = 14;

    /// <summary>Lowest and highest direction of a random drag, degrees (0 = right, 90 = up).</summary>
    public const float MinAngle = -20f;

    /// <inheritdoc cref="MinAngle"/>
    public const float MaxAngle = 200f;

    /// <summary>Shortest and longest random drag, inches.</summary>
    public const float MinLength = 0.15f;

    /// <inheritdoc cref="MinLength"/>
    public const float MaxLength = 1.1f;

    /// <summary>Turn of the grid's drags either side of the solution's, degrees.</summary>
    public const float GridAngleStep = 3f;

    /// <summary>Change of the grid's drag lengths either side of the solution's, inches.</summary>
    public const float GridLengthStep = 0.05f;

    /// <summary>Least share of random drags that must win each of the first <see cref="EasyCount"/> levels.</summary>
    public const double EasyShare = 0.05;

    /// <summary>Number of first levels held to <see cref="EasyShare"/>.</summary>
    public const int EasyCount = 3;

    /// <summary>Largest share of random drags that may win each of the last <see cref="HardCount"/> levels.</summary>
    public const double HardShare = 0.01;

    /// <summary>Number of last levels held to <see cref="HardShare"/>.</summary>
    public const int HardCount = 5;

    /// <summary>Least share of the grid around the solution that must win every level.</summary>
    public const double GridShareNeeded = 1.0 / 3.0;

    /// <summary>Seconds a random drag's play goes on after the release before it counts as undecided.</summary>
    public const double Settle = 4.0;

    /// <summary>
    /// <paramref name="count"/> random drags from <paramref name="press"/> (normalised screen position), each alone at
    /// the first throw's time; the same seed gives the same drags.
    /// </summary>
    public static List<Drag> RandomDrags(Vector2 press, int count, int seed)
    {
        var random = new Random(seed);
        var drags = new List<Drag>(count);
        for (var i = 0; i < count; i++)
        {
            var angle = MinAngle + (random.NextSingle() * (MaxAngle - MinAngle));
            var length = MinLength + (random.NextSingle() * (MaxLength - MinLength));
            drags.Add(DragFrom(LevelSolver.FirstThrowTime, press, angle, length));
        }

        return drags;
    }

    /// <summary>
    /// A drag of <paramref name="lengthInches"/> at <paramref name="angleDegrees"/> pressed at <paramref name="press"/>
    /// (normalised); when the release would leave the headless screen, the whole drag moves in to fit.
    /// </summary>
    public static Drag DragFrom(double time, Vector2 press, float angleDegrees, float lengthInches)
    {
        var rad = angleDegrees * MathF.PI / 180f;
        var px = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * lengthInches * HeadlessPlay.Dpi;
        var delta = new Vector2(px.X / HeadlessPlay.Width, px.Y / HeadlessPlay.Height);
        var to = press + delta;
        var shift = Vector2.Clamp(to, Vector2.Zero, Vector2.One) - to;
        var from = Vector2.Clamp(press + shift, Vector2.Zero, Vector2.One);
        return new Drag(time, from, Vector2.Clamp(from + delta, Vector2.Zero, Vector2.One));
    }

    /// <summary>
    /// The nine variants of <paramref name="solution"/>: every drag turned by -step, 0 or +step degrees about its press
    /// point and made -step, 0 or +step inches longer (the middle one is the solution itself).
    /// </summary>
    public static List<List<Drag>> GridAround(IReadOnlyList<Drag> solution)
    {
        var grid = new List<List<Drag>>(9);
        for (var a = -1; a <= 1; a++)
        {
            for (var l = -1; l <= 1; l++)
            {
                grid.Add(solution.Select(d => Vary(d, a * GridAngleStep, l * GridLengthStep)).ToList());
            }
        }

        return grid;
    }

    /// <summary><paramref name="drag"/> turned by <paramref name="turnDegrees"/> about its press point and longer by <paramref name="longerInches"/>.</summary>
    public static Drag Vary(Drag drag, float turnDegrees, float longerInches)
    {
        var (angle, length) = AngleLength(drag);
        return DragFrom(drag.Time, drag.From, angle + turnDegrees, MathF.Max(0f, length + longerInches)) with { Hold = drag.Hold };
    }

    /// <summary>Direction (degrees) and length (inches) of <paramref name="drag"/> on the headless screen.</summary>
    public static (float AngleDegrees, float LengthInches) AngleLength(Drag drag)
    {
        var px = new Vector2((drag.To.X - drag.From.X) * HeadlessPlay.Width, (drag.To.Y - drag.From.Y) * HeadlessPlay.Height);
        return (MathF.Atan2(px.Y, px.X) * 180f / MathF.PI, px.Length() / HeadlessPlay.Dpi);
    }

    /// <summary>Measures <paramref name="level"/>: <paramref name="drags"/> random drags, then the grid around its stored solution.</summary>
    public static RampResult Measure(LevelDefinition level, int drags = DefaultDrags, int seed = DefaultSeed)
    {
        var press = HeadlessPlay.StartOnScreen(level);
        var wins = 0;
        foreach (var d in RandomDrags(press, drags, seed))
        {
            if (Wins(level, [d], Settle))
            {
                wins++;
            }
        }

        var gridWins = 0;
        var gridSize = 0;
        if (level.Solution is { } solution)
        {
            foreach (var variant in GridAround(PlayScripts.DragsOf(solution)))
            {
                gridSize++;
                if (Wins(level, variant, 8.0))
                {
                    gridWins++;
                }
            }
        }

        return new RampResult(wins, drags, gridWins, gridSize);
    }

    /// <summary>
    /// The bar the level at <paramref name="index"/> of <paramref name="count"/> is held to, and whether
    /// <paramref name="result"/> meets it: the first levels are won by enough random drags, the last by few, and
    /// every stored solution by enough of its grid.
    /// </summary>
    public static (bool Ok, string Verdict) Judge(RampResult result, int index, int count)
    {
        var faults = new List<string>();
        string bar;
        if (index < EasyCount)
        {
            bar = string.Create(CultureInfo.InvariantCulture, $"random at least {EasyShare:0%}");
            if (result.RandomShare < EasyShare)
            {
                faults.Add("too few random drags win");
            }
        }
        else if (index >= count - HardCount)
        {
            bar = string.Create(CultureInfo.InvariantCulture, $"random at most {HardShare:0%}");
            if (result.RandomShare > HardShare)
            {
                faults.Add("too many random drags win");
            }
        }
        else
        {
            bar = "random any";
        }

        if (result.GridShare < GridShareNeeded - 1e-9)
        {
            faults.Add("the win hangs on too exact a drag");
        }

        return faults.Count == 0 ? (true, $"ok ({bar}, around at least 1/3)") : (false, $"FAIL: {string.Join("; ", faults)} ({bar}, around at least 1/3)");
    }

    /// <summary>One row of the ramp table for the level at <paramref name="index"/>.</summary>
    public static string Row(int index, string name, RampResult result, string verdict) => string.Create(
        CultureInfo.InvariantCulture,
        $"ramp {index:00}  {result.RandomWins,3}/{result.RandomTries} {result.RandomShare * 100,5:0.0}%   {result.GridWins}/{result.GridSize} around   {name,-18} {verdict}");

    /// <summary>The head of the ramp table.</summary>
    public static string Header(int drags = DefaultDrags, int seed = DefaultSeed) => string.Create(
        CultureInfo.InvariantCulture,
        $"ramp: {drags} random drags per level (seed {seed}, {MinAngle:0}..{MaxAngle:0} degrees, {MinLength}..{MaxLength} in, pressed on the start), and the 9 drags around each stored solution ({GridAngleStep:0} degrees, {GridLengthStep} in apart)");

    private static bool Wins(LevelDefinition level, IReadOnlyList<Drag> drags, double settle)
    {
        try
        {
            return HeadlessPlay.Play(level, drags, settle, loadingSeconds: 0.1f, stopWhenDecided: true).Outcome == PlayOutcome.Won;
        }
        catch (ArithmeticException)
        {
            // A throw the physics cannot take counts as not won.
            return false;
        }
    }
}
