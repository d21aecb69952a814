using System.Numerics;
using KitchenFling.Game.Flow.LevelFiles;
using KitchenFling.Tools.Play;

namespace KitchenFling.Tools.Levels;

/// <summary>
/// Searches headless for drags that win a level: a grid of angles and lengths for the first throw, then a finer
/// search around the best; when one throw cannot win, a second throw is searched after the best first ones. Among
/// the wins it prefers a forgiving one: a win that most of the nine drags around it (<see cref="LevelRamp.GridAround"/>)
/// also win, so the stored solution never hangs on one exact drag.
/// </summary>
public static class LevelSolver
{
    /// <summary>Seconds after start when the first drag begins.</summary>
    public const double FirstThrowTime = 0.3;

    /// <summary>Seconds between the first and the second throw.</summary>
    public const double SecondThrowDelay = 3.0;

    /// <summary>Searches for a win of <paramref name="level"/>; <paramref name="progress"/> hears about each improvement.</summary>
    public static SolveResult Solve(LevelDefinition level, Action<string>? progress = null, int angleStep = 6, int lengthSteps = 14)
    {
        var tried = 0;
        var best = (Drags: (IReadOnlyList<Drag>)Array.Empty<Drag>(), Result: (PlayResult?)null, Score: double.MinValue);
        var wins = new List<(Drag Drag, PlayResult Result)>();
        var partial = new List<(Drag Drag, PlayResult Result)>();

        PlayResult Try(IReadOnlyList<Drag> drags)
        {
            tried++;
            PlayResult r;
            try
            {
                r = HeadlessPlay.Play(level, drags, settle: 4.0);
            }
            catch (ArithmeticException e)
            {
                // A throw the physics cannot take (it reported a non-finite value) counts as no result.
                progress?.Invoke($"try {tried}: the physics failed ({e.Message}) for {PlayScripts.ToJson(drags).ReplaceLineEndings(" ")}");
                return new PlayResult(PlayOutcome.Undecided, 0, 0, 0, 0, 0, 0);
            }

            var score = Score(r);
            if (score > best.Score)
            {
                best = (drags, r, score);
                progress?.Invoke($"try {tried}: {r.Outcome}, {r.EnemiesDead}/{r.EnemyCount} enemies, {r.Throws} throws");
            }

            return r;
        }

        var grid = new List<(float Angle, float Length)>();
        for (var a = 0; a < 360; a += angleStep)
        {
            for (var i = 0; i < lengthSteps; i++)
            {
                grid.Add((a, 0.15f + (0.95f * i / (lengthSteps - 1))));
            }
        }

        foreach (var (angle, length) in grid)
        {
            var drag = MakeDrag(FirstThrowTime, angle, length);
            var r = Try([drag]);
            if (Complete(r))
            {
                wins.Add((drag, r));
            }
            else if (r.Outcome == PlayOutcome.Undecided && (r.EnemiesDead > 0 || UsedPieces(r) > 0))
            {
                partial.Add((drag, r));
            }
        }

        // The most forgiving of the wins so far, by how many of the nine drags around it win too.
        var forgiving = (Drags: (IReadOnlyList<Drag>?)null, Result: (PlayResult?)null, Around: -1);
        // A win that five of the nine drags around it win too ends the search; one that three do is kept and taken
        // when the stage that found it ends without a better one.
        var enough = (int)Math.Ceiling(LevelRamp.GridShareNeeded * 9);
        const int wanted = 5;
        bool Forgiving(IReadOnlyList<Drag> drags, PlayResult r)
        {
            var around = 0;
            foreach (var variant in LevelRamp.GridAround(drags))
            {
                if (Try(variant).Outcome == PlayOutcome.Won)
                {
                    around++;
                }
            }

            if (around > forgiving.Around)
            {
                forgiving = (drags, r, around);
            }

            return around >= wanted;
        }

        SolveResult Found() => new(forgiving.Drags!, forgiving.Result!, tried, wins.Count, grid.Count);

        var gridWins = wins.Count;
        if (wins.Count > 0)
        {
            // Try the wins whose neighbours in the grid win too first: the most forgiving throws.
            foreach (var w in wins.OrderByDescending(w => wins.Count(o => Near(o.Drag, w.Drag, angleStep * 1.5f, 0.2f))).ThenBy(w => w.Result.Seconds).Take(8))
            {
                if (Forgiving([w.Drag], w.Result))
                {
                    return new SolveResult([w.Drag], w.Result, tried, gridWins, grid.Count);
                }
            }

            if (forgiving.Around >= enough)
            {
                return Found();
            }
        }

        // Refine around the best single throw.
        var bestSingle = best.Drags.Count == 1 ? best.Drags[0] : MakeDrag(FirstThrowTime, 0, 0.5f);
        var (ba, bl) = AngleLength(bestSingle);
        for (var da = -angleStep; da <= angleStep; da += 1)
        {
            for (var dl = -0.06f; dl <= 0.061f; dl += 0.02f)
            {
                var drag = MakeDrag(FirstThrowTime, ba + da, Math.Clamp(bl + dl, 0.1f, 1.15f));
                var r = Try([drag]);
                if (Complete(r) && Forgiving([drag], r))
                {
                    return new SolveResult([drag], r, tried, gridWins, grid.Count);
                }
            }
        }

        if (forgiving.Around >= enough)
        {
            return Found();
        }

        // Two throws: the first throws that killed most while the body lives, each followed by a grid for the second.
        // Those that put more of the level's hazards and mechanisms to use come first among equals: a win must use them all.
        var firsts = partial
            .OrderByDescending(p => p.Result.EnemiesDead)
            .ThenByDescending(p => UsedPieces(p.Result))
            .Select(p => p.Drag)
            .Take(6)
            .ToList();
        if (firsts.Count == 0)
        {
            firsts.Add(best.Drags.Count >= 1 ? best.Drags[0] : bestSingle);
        }

        foreach (var first in firsts)
        {
            var checkedHere = 0;
            foreach (var (angle, length) in grid)
            {
                var second = MakeDrag(FirstThrowTime + SecondThrowDelay, angle, length);
                var r = Try([first, second]);
                if (Complete(r) && checkedHere++ < 12 && Forgiving([first, second], r))
                {
                    return new SolveResult([first, second], r, tried, gridWins, grid.Count);
                }
            }
        }

        return forgiving.Drags is not null ? Found() : new SolveResult(Array.Empty<Drag>(), best.Result!, tried, gridWins, grid.Count);
    }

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

    private static Vector2 Clamp01(Vector2 v) => Vector2.Clamp(v, Vector2.Zero, Vector2.One);

    private static (float Angle, float Length) AngleLength(Drag d)
    {
        var px = new Vector2((d.To.X - d.From.X) * HeadlessPlay.Width, (d.To.Y - d.From.Y) * HeadlessPlay.Height);
        return (MathF.Atan2(px.Y, px.X) * 180f / MathF.PI, px.Length() / HeadlessPlay.Dpi);
    }

    private static bool Near(Drag a, Drag b, float angle, float length)
    {
        var (aa, al) = AngleLength(a);
        var (ba, bl) = AngleLength(b);
        var da = MathF.Abs(((aa - ba + 540f) % 360f) - 180f);
        return da <= angle && MathF.Abs(al - bl) <= length;
    }

    // The hazards and mechanisms a play put to use.
    private static int UsedPieces(PlayResult r) => r.Usage?.Pieces.Count(static u => u.Used && u.Piece.IsHazardOrMechanism) ?? 0;

    // A win that uses every hazard and mechanism of the level that is not a decoy.
    private static bool Complete(PlayResult r) => r.Outcome == PlayOutcome.Won && (r.Usage is null || !r.Usage.Unused.Any());

    private static double Score(PlayResult r) => r.Outcome switch
    {
        PlayOutcome.Won => 1000 - r.Seconds,
        PlayOutcome.Lost => r.EnemiesDead - 0.5,
        _ => r.EnemiesDead,
    };
}
