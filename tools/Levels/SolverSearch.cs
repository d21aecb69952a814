using KitchenFling.Game.Flow.LevelFiles;
using KitchenFling.Tools.Play;

namespace KitchenFling.Tools.Levels;

/// <summary>
/// One search of <see cref="LevelSolver"/> for a level, step by step: the coarse grid of single throws, the most
/// forgiving of its wins, a finer grid around the best single throw, then two throws. It keeps what the steps share:
/// the plays tried, the best play so far, the wins and near-wins found, and the most forgiving win.
/// </summary>
internal sealed class SolverSearch
{
    // A win that five of the nine drags around it win too ends the search; one that three do is kept and taken when
    // the stage that found it ends without a better one.
    private const int Wanted = 5;

    private readonly LevelDefinition _level;
    private readonly Action<string>? _progress;
    private readonly Action<string, int, int>? _step;
    private string _stage = string.Empty;
    private int _stageDone;
    private int _stageTotal;
    private readonly int _angleStep;
    private readonly List<(float Angle, float Length)> _grid = new();
    private readonly List<(Drag Drag, PlayResult Result)> _wins = new();
    private readonly List<(Drag Drag, PlayResult Result)> _partial = new();
    private readonly int _enough = (int)Math.Ceiling(LevelRamp.GridShareNeeded * 9);
    private int _tried;
    private int _gridWins;
    private (IReadOnlyList<Drag> Drags, PlayResult? Result, double Score) _best = (Array.Empty<Drag>(), null, double.MinValue);
    private (IReadOnlyList<Drag>? Drags, PlayResult? Result, int Around) _forgiving = (null, null, -1);

    /// <summary>
    /// A search of <paramref name="level"/>: <paramref name="progress"/> hears of each better play, <paramref name="step"/>
    /// of each play tried (the step's name, the plays tried in it, and the most it may try).
    /// </summary>
    public SolverSearch(LevelDefinition level, Action<string>? progress, int angleStep, int lengthSteps, Action<string, int, int>? step = null)
    {
        _level = level;
        _progress = progress;
        _step = step;
        _angleStep = angleStep;
        for (var a = 0; a < 360; a += angleStep)
        {
            for (var i = 0; i < lengthSteps; i++)
            {
                _grid.Add((a, 0.15f + (0.95f * i / (lengthSteps - 1))));
            }
        }
    }

    /// <summary>Runs the steps in order until one finds a forgiving enough win.</summary>
    public SolveResult Run()
    {
        CoarseGrid();
        return FromGridWins() ?? Refine() ?? TwoThrows() ?? Fallback();
    }

    // Step 1: every single throw of the grid; wins that use every piece are kept, and near-wins for two throws.
    private void CoarseGrid()
    {
        Stage("coarse grid", _grid.Count);
        foreach (var (angle, length) in _grid)
        {
            var drag = LevelSolver.MakeDrag(LevelSolver.FirstThrowTime, angle, length);
            var r = Try([drag]);
            if (Complete(r))
            {
                _wins.Add((drag, r));
            }
            else if (r.Outcome == PlayOutcome.Undecided && (r.EnemiesDead > 0 || UsedPieces(r) > 0))
            {
                _partial.Add((drag, r));
            }
        }

        _gridWins = _wins.Count;
    }

    // Step 2: the grid's wins whose neighbours in the grid win too are the most forgiving throws: they go first.
    private SolveResult? FromGridWins()
    {
        if (_wins.Count == 0)
        {
            return null;
        }

        Stage("the grid's most forgiving wins", Math.Min(8, _wins.Count) * 9);
        var order = _wins
            .OrderByDescending(w => _wins.Count(o => LevelSolver.Near(o.Drag, w.Drag, _angleStep * 1.5f, 0.2f)))
            .ThenBy(w => w.Result.Seconds)
            .Take(8);
        foreach (var w in order)
        {
            if (Forgiving([w.Drag], w.Result))
            {
                return Result([w.Drag], w.Result);
            }
        }

        return _forgiving.Around >= _enough ? Found() : null;
    }

    // Step 3: a finer grid around the best single throw so far.
    private SolveResult? Refine()
    {
        var bestSingle = _best.Drags.Count == 1 ? _best.Drags[0] : LevelSolver.MakeDrag(LevelSolver.FirstThrowTime, 0, 0.5f);
        var (ba, bl) = LevelRamp.AngleLength(bestSingle);
        Stage("finer grid", ((2 * _angleStep) + 1) * 7);
        for (var da = -_angleStep; da <= _angleStep; da += 1)
        {
            for (var dl = -0.06f; dl <= 0.061f; dl += 0.02f)
            {
                var drag = LevelSolver.MakeDrag(LevelSolver.FirstThrowTime, ba + da, Math.Clamp(bl + dl, 0.1f, 1.15f));
                var r = Try([drag]);
                if (Complete(r) && Forgiving([drag], r))
                {
                    return Result([drag], r);
                }
            }
        }

        return _forgiving.Around >= _enough ? Found() : null;
    }

    // Step 4: the first throws that killed most while the body lives, each followed by the grid for the second.
    // Those that put more of the level's hazards and mechanisms to use come first among equals: a win must use them all.
    private SolveResult? TwoThrows()
    {
        var firsts = _partial
            .OrderByDescending(p => p.Result.EnemiesDead)
            .ThenByDescending(p => UsedPieces(p.Result))
            .Select(p => p.Drag)
            .Take(6)
            .ToList();
        if (firsts.Count == 0)
        {
            firsts.Add(_best.Drags.Count >= 1 ? _best.Drags[0] : LevelSolver.MakeDrag(LevelSolver.FirstThrowTime, 0, 0.5f));
        }

        Stage("two throws", firsts.Count * _grid.Count);
        foreach (var first in firsts)
        {
            var checkedHere = 0;
            foreach (var (angle, length) in _grid)
            {
                var second = LevelSolver.MakeDrag(LevelSolver.FirstThrowTime + LevelSolver.SecondThrowDelay, angle, length);
                var r = Try([first, second]);
                if (Complete(r) && checkedHere++ < 12 && Forgiving([first, second], r))
                {
                    return Result([first, second], r);
                }
            }
        }

        return null;
    }

    // Nothing forgiving enough: the most forgiving win found, or the best play as no solution.
    private SolveResult Fallback() => _forgiving.Drags is not null ? Found() : new SolveResult(Array.Empty<Drag>(), _best.Result!, _tried, _gridWins, _grid.Count);

    private SolveResult Found() => Result(_forgiving.Drags!, _forgiving.Result!);

    private SolveResult Result(IReadOnlyList<Drag> drags, PlayResult result) => new(drags, result, _tried, _gridWins, _grid.Count);

    private void Stage(string name, int total)
    {
        _stage = name;
        _stageDone = 0;
        _stageTotal = Math.Max(1, total);
        _step?.Invoke(_stage, 0, _stageTotal);
    }

    private void Played()
    {
        _tried++;
        _stageDone++;
        _step?.Invoke(_stage, _stageDone, _stageTotal);
    }

    private PlayResult Try(IReadOnlyList<Drag> drags)
    {
        Played();
        PlayResult r;
        try
        {
            r = HeadlessPlay.Play(_level, drags, settle: 4.0);
        }
        catch (ArithmeticException e)
        {
            // A throw the physics cannot take (it reported a non-finite value) counts as no result.
            _progress?.Invoke($"try {_tried}: the physics failed ({e.Message}) for {PlayScripts.ToJson(drags).ReplaceLineEndings(" ")}");
            return new PlayResult(PlayOutcome.Undecided, 0, 0, 0, 0, 0, 0);
        }

        var score = Score(r);
        if (score > _best.Score)
        {
            _best = (drags, r, score);
            _progress?.Invoke($"try {_tried}: {r.Outcome}, {r.EnemiesDead}/{r.EnemyCount} enemies, {r.Throws} throws");
        }

        return r;
    }

    // How many of the nine drags around a win win too, as the ramp plays them (each to its end); keeps the most
    // forgiving win so far. True when enough do to end the search.
    private bool Forgiving(IReadOnlyList<Drag> drags, PlayResult r)
    {
        var around = 0;
        foreach (var variant in LevelRamp.GridAround(drags))
        {
            Played();
            if (LevelRamp.PlayToEnd(_level, variant) == PlayOutcome.Won)
            {
                around++;
            }
        }

        if (around > _forgiving.Around)
        {
            _forgiving = (drags, r, around);
        }

        return around >= Wanted;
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
