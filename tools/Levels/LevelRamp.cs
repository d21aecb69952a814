using System.Globalization;
using System.Numerics;
using KitchenFling.Game.Flow.LevelFiles;
using KitchenFling.Game.World;
using KitchenFling.Tools.Play;

namespace KitchenFling.Tools.Levels;

/// <summary>
/// The difficulty ramp. A fixed set of seeded random drags stands for what players do: pressed anywhere on the
/// screen, in any direction, from the shortest drag that flings to the longest that still adds strength. Each is
/// thrown alone at a level and its run played to its end (won, lost, stuck at rest, or still going at
/// <see cref="Cap"/>); the share of wins measures how easy the level is. The nine drags around the stored solution
/// (angle and length a little off) measure how forgiving its win is.
/// </summary>
public static class LevelRamp
{
    /// <summary>Random drags thrown at each level.</summary>
    public const int DefaultDrags = 300;

    /// <summary>Seed of the random drags.</summary>
    public const int DefaultSeed = 14;

    /// <summary>Shortest random drag, inches: the shortest that flings at all.</summary>
    public const float MinLength = PlayerFactory.DistanceThreshold;

    /// <summary>Longest random drag, inches: the fling stops growing there (a longer drag throws the same).</summary>
    public const float MaxLength = PlayerFactory.MaxDistance;

    /// <summary>Drags the ramp plays at <paramref name="level"/>: the random ones and the grid around its stored solution.</summary>
    public static int DragsFor(LevelDefinition level, int drags = DefaultDrags)
    {
        ArgumentNullException.ThrowIfNull(level);
        return drags + (level.Solution is null ? 0 : 9);
    }

    /// <summary>Game seconds after the last release at which a run still going counts as undecided.</summary>
    public const double Cap = 30.0;

    /// <summary>Game seconds the whole kitchen must stand still, the run undecided, for the run to count as stuck.</summary>
    public const double RestSeconds = 2.0;

    /// <summary>Turn of the grid's drags either side of the solution's, degrees.</summary>
    public const float GridAngleStep = 3f;

    /// <summary>Change of the grid's drag lengths either side of the solution's, inches.</summary>
    public const float GridLengthStep = 0.05f;

    /// <summary>Least share of random drags that must win each of the first <see cref="EasyCount"/> levels.</summary>
    public const double EasyShare = 0.10;

    /// <summary>Number of first levels held to <see cref="EasyShare"/>.</summary>
    public const int EasyCount = 3;

    /// <summary>Least share of random drags that must win each level between the first and the last ones.</summary>
    public const double MiddleShare = 0.01;

    /// <summary>Most that a level between the first and the last ones may be won by beyond the level before it (a share).</summary>
    public const double MaxClimb = 0.02;

    /// <summary>Largest share of random drags that may win each of the last <see cref="HardCount"/> levels.</summary>
    public const double HardShare = 0.01;

    /// <summary>Number of last levels held to <see cref="HardShare"/>.</summary>
    public const int HardCount = 5;

    /// <summary>Least share of the grid around the solution that must win every level.</summary>
    public const double GridShareNeeded = 1.0 / 3.0;

    // Shares are counts over a few hundred: a bar met exactly is met.
    private const double Slack = 1e-9;

    /// <summary>
    /// <paramref name="count"/> random drags, each alone at the first throw's time; the same seed gives the same drags.
    /// Each drag's direction is uniform over 0..360 degrees and its length uniform over
    /// <see cref="MinLength"/>..<see cref="MaxLength"/> inches; its press point is uniform over the headless screen,
    /// drawn again until the release falls on the screen too (a finger cannot leave the glass).
    /// </summary>
    public static List<Drag> RandomDrags(int count, int seed)
    {
        var random = new Random(seed);
        var drags = new List<Drag>(count);
        for (var i = 0; i < count; i++)
        {
            var angle = random.NextSingle() * 360f;
            var length = MinLength + (random.NextSingle() * (MaxLength - MinLength));
            var delta = ScreenDelta(angle, length);
            Vector2 press;
            do
            {
                press = new Vector2(random.NextSingle(), random.NextSingle());
            }
            while (!OnScreen(press + delta));

            drags.Add(new Drag(LevelSolver.FirstThrowTime, press, press + delta));
        }

        return drags;
    }

    /// <summary>
    /// A drag of <paramref name="lengthInches"/> at <paramref name="angleDegrees"/> pressed at <paramref name="press"/>
    /// (normalised); when the release would leave the headless screen, the whole drag moves in to fit.
    /// </summary>
    public static Drag DragFrom(double time, Vector2 press, float angleDegrees, float lengthInches)
    {
        var delta = ScreenDelta(angleDegrees, lengthInches);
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

    /// <summary>
    /// Measures <paramref name="level"/>: <paramref name="drags"/> random drags, each played to its end, then the grid
    /// around its stored solution. <paramref name="thrown"/> hears how many drags were played, before each and at the end.
    /// </summary>
    public static RampResult Measure(LevelDefinition level, int drags = DefaultDrags, int seed = DefaultSeed, Action<int>? thrown = null)
    {
        ArgumentNullException.ThrowIfNull(level);
        int won = 0, lost = 0, stuck = 0, open = 0;
        var done = 0;
        foreach (var d in RandomDrags(drags, seed))
        {
            thrown?.Invoke(done++);
            switch (PlayToEnd(level, [d]))
            {
                case PlayOutcome.Won:
                    won++;
                    break;
                case PlayOutcome.Lost:
                    lost++;
                    break;
                case PlayOutcome.Stuck:
                    stuck++;
                    break;
                default:
                    open++;
                    break;
            }
        }

        var gridWins = 0;
        var gridSize = 0;
        if (level.Solution is { } solution)
        {
            foreach (var variant in GridAround(PlayScripts.DragsOf(solution)))
            {
                thrown?.Invoke(done++);
                gridSize++;
                if (PlayToEnd(level, variant) == PlayOutcome.Won)
                {
                    gridWins++;
                }
            }
        }

        thrown?.Invoke(done);
        return new RampResult(won, drags, gridWins, gridSize, lost, stuck, open);
    }

    /// <summary>
    /// Plays <paramref name="drags"/> at <paramref name="level"/> until the run is won, lost or stuck, or
    /// <see cref="Cap"/> seconds after the last release (undecided).
    /// </summary>
    public static PlayOutcome PlayToEnd(LevelDefinition level, IReadOnlyList<Drag> drags)
    {
        try
        {
            return HeadlessPlay.Play(level, drags, Cap, loadingSeconds: 0.1f, stopWhenDecided: true, restSeconds: RestSeconds).Outcome;
        }
        catch (ArithmeticException)
        {
            // A throw the physics cannot take counts as undecided.
            return PlayOutcome.Undecided;
        }
    }

    /// <summary>
    /// The bar the level at <paramref name="index"/> of <paramref name="count"/> is held to, and whether
    /// <paramref name="result"/> meets it: the first levels are won by at least <see cref="EasyShare"/> of the random
    /// drags, the last by at most <see cref="HardShare"/>, those between by at least <see cref="MiddleShare"/> and by no
    /// more than <paramref name="before"/> (the level before, when it was measured) plus <see cref="MaxClimb"/>; and
    /// every stored solution by enough of its grid.
    /// </summary>
    public static (bool Ok, string Verdict) Judge(RampResult result, int index, int count, RampResult? before = null)
    {
        ArgumentNullException.ThrowIfNull(result);
        var faults = new List<string>();
        var share = result.RandomShare;
        string bar;
        if (index < EasyCount)
        {
            bar = Text($"at least {Percent(EasyShare)}");
            if (share < EasyShare - Slack)
            {
                faults.Add("too few random drags win");
            }
        }
        else if (index >= count - HardCount)
        {
            bar = Text($"at most {Percent(HardShare)}");
            if (share > HardShare + Slack)
            {
                faults.Add("too many random drags win");
            }
        }
        else
        {
            if (share < MiddleShare - Slack)
            {
                faults.Add("too few random drags win");
            }

            if (before is null)
            {
                bar = Text($"at least {Percent(MiddleShare)}, the level before not measured");
            }
            else
            {
                var most = before.RandomShare + MaxClimb;
                bar = Text($"{Percent(MiddleShare)} to {Percent(most)}");
                if (share > most + Slack)
                {
                    faults.Add(Text($"more random drags win than the level before plus {MaxClimb * 100:0} points"));
                }
            }
        }

        if (result.GridShare < GridShareNeeded - Slack)
        {
            faults.Add("the win hangs on too exact a drag");
        }

        var bars = $"random {bar}, around at least 1/3";
        return faults.Count == 0 ? (true, $"ok ({bars})") : (false, $"FAIL: {string.Join("; ", faults)} ({bars})");
    }

    /// <summary>One row of the ramp table for the level at <paramref name="index"/> (<see cref="RampResult.TryParse"/> reads it back).</summary>
    public static string Row(int index, string name, RampResult result, string verdict)
    {
        ArgumentNullException.ThrowIfNull(result);
        return Text($"ramp {index:00}  {result.RandomWins,3}/{result.RandomTries} {result.RandomShare * 100,5:0.0}%   lost {result.RandomLosses,3}  stuck {result.RandomStuck,3}  undecided {result.RandomUndecided,3}   around {result.GridWins}/{result.GridSize}   {name,-18} {verdict}");
    }

    /// <summary>The head of the ramp table: what was thrown.</summary>
    public static string Header(int drags = DefaultDrags, int seed = DefaultSeed) => Text(
        $"ramp: {drags} random drags per level (seed {seed}; pressed anywhere on the screen, 0..360 degrees, {MinLength}..{MaxLength} in), each played to its end (won, lost, stuck at rest for {RestSeconds:0} s, or undecided {Cap:0} s after the release), and the 9 drags around each stored solution ({GridAngleStep:0} degrees, {GridLengthStep} in apart)");

    // A drag's move in normalised screen units.
    private static Vector2 ScreenDelta(float angleDegrees, float lengthInches)
    {
        var rad = angleDegrees * MathF.PI / 180f;
        var px = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * lengthInches * HeadlessPlay.Dpi;
        return new Vector2(px.X / HeadlessPlay.Width, px.Y / HeadlessPlay.Height);
    }

    private static bool OnScreen(Vector2 p) => p.X is >= 0f and <= 1f && p.Y is >= 0f and <= 1f;

    private static string Percent(double share) => Text($"{share * 100:0.#}%");

    private static string Text(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
