using System.Numerics;
using KitchenFling.Game.Flow.LevelFiles;
using KitchenFling.Tools.Levels;
using KitchenFling.Tools.Play;

namespace KitchenFling.Game.Tests.Levels;

/// <summary>The difficulty ramp's drags, its counting on tiny fixtures and its bars.</summary>
public sealed class LevelRampTests
{
    private const string Nudge = """[{"t": 0.3, "type": "down", "x": 0.5, "y": 0.5}, {"t": 0.4, "type": "up", "x": 0.5, "y": 0.51}]""";

    // The body is shut in a box of blocks on the left; the strawberry drops into the pot by itself, or stands on a
    // high ledge out of everyone's reach.
    private static LevelDefinition Fixture(bool strawberryFalls) => LevelFileReader.Read(TestLevels.Kitchen($$"""
        {"kind": "start", "x": -3.5, "y": 0.45},
        {"kind": "block", "x": -3.5, "y": 1.6, "w": 2.4, "h": 0.3},
        {"kind": "block", "x": -2.2, "y": 0.7, "w": 0.2, "h": 1.4},
        {"kind": "pot", "x": 2.5, "y": 0},
        {"kind": "block", "look": "shelf", "x": 0, "y": 6, "w": 1.2, "h": 0.3},
        {"kind": "enemy", "type": "strawberry", "x": {{(strawberryFalls ? "2.5" : "0")}}, "y": {{(strawberryFalls ? "1.6" : "6.5")}}}
        """, Nudge, "Ramp"), "ramp.json");

    [Theory]
    [InlineData(true, 12, 9)]
    [InlineData(false, 0, 0)]
    public void MeasureCountsTheRandomDragsAndTheGridAroundTheSolutionThatWin(bool strawberryFalls, int randomWins, int gridWins)
    {
        var result = LevelRamp.Measure(Fixture(strawberryFalls), drags: 12, seed: 3);
        Assert.Equal(new RampResult(randomWins, 12, gridWins, 9), result);
    }

    [Fact]
    public void RandomDragsAreSeededAndGoWhereAPlayerDrags()
    {
        var press = new Vector2(0.3f, 0.4f);
        var a = LevelRamp.RandomDrags(press, 200, 5);
        Assert.Equal(a, LevelRamp.RandomDrags(press, 200, 5));
        Assert.NotEqual(a, LevelRamp.RandomDrags(press, 200, 6));
        foreach (var d in a)
        {
            Assert.Equal(LevelSolver.FirstThrowTime, d.Time);
            var (angle, length) = LevelRamp.AngleLength(d);
            var fits = press + (d.To - d.From);
            if (fits.X is >= 0f and <= 1f && fits.Y is >= 0f and <= 1f)
            {
                Assert.Equal(press, d.From);
            }

            Assert.InRange(angle < -90f ? angle + 360f : angle, LevelRamp.MinAngle - 0.01f, LevelRamp.MaxAngle + 0.01f);
            Assert.InRange(length, LevelRamp.MinLength - 0.001f, LevelRamp.MaxLength + 0.001f);
        }

        // A drag that would leave the screen is moved in whole: its direction and length stay.
        var edge = LevelRamp.DragFrom(0.3, new Vector2(0.98f, 0.5f), 0f, 1f);
        Assert.Equal(1f, edge.To.X, 4);
        Assert.Equal((0f, 1f), (LevelRamp.AngleLength(edge).AngleDegrees, MathF.Round(LevelRamp.AngleLength(edge).LengthInches, 3)));
    }

    [Fact]
    public void TheGridTurnsAndStretchesEveryDragOfTheSolutionAboutItsPressPoint()
    {
        var solution = new List<Drag>
        {
            LevelRamp.DragFrom(0.3, new Vector2(0.4f, 0.4f), 60f, 0.8f),
            LevelRamp.DragFrom(3.3, new Vector2(0.5f, 0.3f), 120f, 0.5f),
        };
        var grid = LevelRamp.GridAround(solution);
        Assert.Equal(9, grid.Count);
        var seen = new HashSet<(int, int)>();
        foreach (var variant in grid)
        {
            Assert.Equal(2, variant.Count);
            var turns = new List<int>();
            var stretches = new List<int>();
            for (var i = 0; i < 2; i++)
            {
                Assert.Equal(solution[i].Time, variant[i].Time);
                Assert.Equal(solution[i].From, variant[i].From);
                var (a0, l0) = LevelRamp.AngleLength(solution[i]);
                var (a1, l1) = LevelRamp.AngleLength(variant[i]);
                turns.Add((int)MathF.Round((a1 - a0) / LevelRamp.GridAngleStep));
                stretches.Add((int)MathF.Round((l1 - l0) / LevelRamp.GridLengthStep));
                Assert.Equal(a0 + (turns[^1] * LevelRamp.GridAngleStep), a1, 2);
                Assert.Equal(l0 + (stretches[^1] * LevelRamp.GridLengthStep), l1, 3);
            }

            Assert.Equal(turns[0], turns[1]);
            Assert.Equal(stretches[0], stretches[1]);
            seen.Add((turns[0], stretches[0]));
        }

        Assert.Equal(9, seen.Count);
        Assert.All(seen, s => Assert.True(Math.Abs(s.Item1) <= 1 && Math.Abs(s.Item2) <= 1));
    }

    [Theory]
    [InlineData(15, 9, 0, true)]
    [InlineData(14, 9, 2, false)]
    [InlineData(0, 9, 5, true)]
    [InlineData(3, 9, 15, true)]
    [InlineData(4, 9, 19, false)]
    [InlineData(3, 3, 10, true)]
    [InlineData(300, 2, 10, false)]
    [InlineData(60, 2, 1, false)]
    public void TheFirstLevelsNeedEnoughWinsTheLastFewAndEveryWinSomeSlack(int randomWins, int gridWins, int index, bool ok)
    {
        var (judged, verdict) = LevelRamp.Judge(new RampResult(randomWins, 300, gridWins, 9), index, 20);
        Assert.True(ok == judged, verdict);
        Assert.StartsWith(ok ? "ok" : "FAIL", verdict);
    }
}
