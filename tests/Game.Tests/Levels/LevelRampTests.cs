/*
 * Checks LevelRamp, which rates a level's difficulty by playing random drags and a grid of
 * variations on its solution. Two fixtures with a boxed-in body have outcomes that no drag can
 * change, so the counts from Measure are known in advance. Other tests look at the inputs,
 * RandomDrags and GridAround, without playing anything. The last two follow a result onward: Judge
 * holds it to the bar of its place, and Row and RampResult.TryParse carry it to text and back.
 */
using System.Numerics;
using KitchenFling.Game.Flow.LevelFiles;
using KitchenFling.Tools.Levels;
using KitchenFling.Tools.Play;

namespace KitchenFling.Game.Tests.Levels;

/// <summary>The difficulty ramp's drags, its counting on tiny fixtures and its bars.</summary>
public sealed class LevelRampTests
{
    /// <summary>
    /// A drag of 0.01 of the screen height. The grid is made from the level's solution, so the
    /// fixtures need one, though here it has no effect on the outcome.
    /// </summary>
    private const string Nudge = """[{"t": 0.3, "type": "down", "x": 0.5, "y": 0.5}, {"t": 0.4, "type": "up", "x": 0.5, "y": 0.51}]""";

    // The body is shut in a box of blocks on the left, so no drag reaches anything; the strawberry drops into the pot
    // by itself, or stands on a high ledge out of everyone's reach.
    private static LevelDefinition Fixture(bool strawberryFalls) => LevelFileReader.Read(TestLevels.Kitchen($$"""
        {"kind": "start", "x": -3.5, "y": 0.45},
        {"kind": "block", "x": -3.5, "y": 1.6, "w": 2.4, "h": 0.3},
        {"kind": "block", "x": -2.2, "y": 0.7, "w": 0.2, "h": 1.4},
        {"kind": "pot", "x": 2.5, "y": 0},
        {"kind": "block", "look": "shelf", "x": 0, "y": 6, "w": 1.2, "h": 0.3},
        {"kind": "enemy", "type": "strawberry", "x": {{(strawberryFalls ? "2.5" : "0")}}, "y": {{(strawberryFalls ? "1.6" : "6.5")}}}
        """, Nudge, "Ramp"), "ramp.json");

    // The body is boxed in again; an orange rolls down a long, gentle slope into a pot at its foot, which takes it
    // many seconds: a chain that wins late, whatever the drag.
    private static LevelDefinition LateChain() => LevelFileReader.Read(TestLevels.Kitchen("""
        {"kind": "start", "x": -3.5, "y": 0.45},
        {"kind": "block", "x": -3.5, "y": 1.6, "w": 2.4, "h": 0.3},
        {"kind": "block", "x": -2.2, "y": 0.7, "w": 0.2, "h": 1.4},
        {"kind": "block", "look": "shelf", "x": 1.2, "y": 2.4, "w": 5.2, "h": 0.2, "angle": -2},
        {"kind": "enemy", "type": "orange", "x": -1.2, "y": 2.95},
        {"kind": "pot", "x": 3.75, "y": 0}
        """, Nudge, "Late"), "late.json");

    /// <summary>
    /// If the strawberry falls, all 12 random drags and all 9 grid plays win; if it stays on its
    /// ledge, the 12 end as stuck and the grid wins none.
    /// </summary>
    [Theory]
    [InlineData(true, 12, 0, 0, 9)]
    [InlineData(false, 0, 12, 0, 0)]
    public void EveryRandomDragIsPlayedToItsEndAndCountedByHowItEnded(bool strawberryFalls, int won, int stuck, int lost, int gridWins)
    {
        var result = LevelRamp.Measure(Fixture(strawberryFalls), drags: 12, seed: 3);
        // RampResult takes lost before stuck, the other way round than the test's parameters. The
        // last 0 says that no play was left undecided.
        Assert.Equal(new RampResult(won, 12, gridWins, 9, lost, stuck, 0), result);
    }

    [Fact]
    public void AChainThatWinsLongAfterTheReleaseCountsAsAWinNotAsUndecided()
    {
        var level = LateChain();
        // Plays the level once on its own first, to prove that the fixture really wins late;
        // without that, the counts below would say nothing about slow chains.
        var play = HeadlessPlay.Play(level, LevelRamp.RandomDrags(1, 1), LevelRamp.Cap, loadingSeconds: 0.1f, stopWhenDecided: true, restSeconds: LevelRamp.RestSeconds);
        Assert.Equal(PlayOutcome.Won, play.Outcome);
        Assert.True(play.Seconds > 6, $"the orange should take a while to roll down; it won after {play.Seconds:0.0} s");

        var result = LevelRamp.Measure(level, drags: 4, seed: 2);
        Assert.Equal((4, 0, 0), (result.RandomWins, result.RandomStuck, result.RandomUndecided));
    }

    [Fact]
    public void RandomDragsAreSeededAndStayOnTheScreen()
    {
        var a = LevelRamp.RandomDrags(300, 5);
        Assert.Equal(a, LevelRamp.RandomDrags(300, 5));
        // Guards against a generator that ignores its seed, which the equality above would not
        // notice.
        Assert.NotEqual(a, LevelRamp.RandomDrags(300, 6));
        foreach (var d in a)
        {
            Assert.Equal(LevelSolver.FirstThrowTime, d.Time);
            Assert.InRange(d.From.X, 0f, 1f);
            Assert.InRange(d.From.Y, 0f, 1f);
            Assert.InRange(d.To.X, 0f, 1f);
            Assert.InRange(d.To.Y, 0f, 1f);
            // The length is worked out again from screen positions, so a little rounding is
            // allowed at both ends.
            Assert.InRange(LevelRamp.AngleLength(d).LengthInches, LevelRamp.MinLength - 0.001f, LevelRamp.MaxLength + 0.001f);
        }
    }

    // Where the body waits on the headless screen in most levels: low on the left of the kitchen.
    private static readonly Vector2 Body = new(0.2f, 0.4f);

    [Theory]
    [InlineData("pressed far from the body")]
    [InlineData("pressed in every quarter of the screen")]
    [InlineData("thrown backwards and down")]
    [InlineData("thrown in every eighth of the circle")]
    [InlineData("as short as flings at all")]
    [InlineData("as long as adds strength")]
    public void RandomDragsCoverTheWholeDragSpace(string what)
    {
        var drags = LevelRamp.RandomDrags(LevelRamp.DefaultDrags, LevelRamp.DefaultSeed);
        // Brings angles into 0 to 360, so that -90 counts as 270 and the ranges below need no
        // negative cases.
        var angles = drags.Select(d => (LevelRamp.AngleLength(d).AngleDegrees + 360f) % 360f).ToList();
        var lengths = drags.Select(d => LevelRamp.AngleLength(d).LengthInches).ToList();
        switch (what)
        {
            case "pressed far from the body":
                // Body and press points are fractions of the screen, so 0.4 is a distance in those
                // units and not in inches.
                Assert.True(drags.Count(d => Vector2.Distance(d.From, Body) > 0.4f) > drags.Count / 3);
                break;
            case "pressed in every quarter of the screen":
                for (var q = 0; q < 4; q++)
                {
                    // Splits q into two choices: 0 is lower left, 1 lower right, 2 upper left, 3
                    // upper right. An even spread would give each a quarter of the drags; asking
                    // for an eighth leaves room for chance.
                    var (right, top) = (q % 2 == 1, q >= 2);
                    Assert.True(drags.Count(d => (d.From.X >= 0.5f) == right && (d.From.Y >= 0.5f) == top) > drags.Count / 8, $"quarter {q}");
                }

                break;
            case "thrown backwards and down":
                // Between 180 and 270 degrees a drag points left and down at once.
                Assert.True(angles.Count(a => a is > 180f and < 270f) > drags.Count / 8);
                break;
            case "thrown in every eighth of the circle":
                for (var k = 0; k < 8; k++)
                {
                    // Half of the even share again: an eighth of the circle must get more than a
                    // sixteenth of the drags.
                    Assert.True(angles.Count(a => a >= k * 45f && a < (k + 1) * 45f) > drags.Count / 16, $"eighth {k}");
                }

                break;
            case "as short as flings at all":
                // Two demands: some drag comes close to the very limit, and short drags as a group
                // are common enough to matter.
                Assert.Contains(lengths, l => l < LevelRamp.MinLength + 0.02f);
                Assert.True(lengths.Count(l => l < 0.3f) > drags.Count / 8);
                break;
            // Takes the remaining case, "as long as adds strength".
            default:
                Assert.Contains(lengths, l => l > LevelRamp.MaxLength - 0.02f);
                Assert.True(lengths.Count(l => l > 0.8f) > drags.Count / 8);
                break;
        }
    }

    [Fact]
    public void TheGridTurnsAndStretchesEveryDragOfTheSolutionAboutItsPressPoint()
    {
        // The two drags differ in time, press point, angle and length, so a variant that mixed
        // them up or copied one would be noticed.
        var solution = new List<Drag>
        {
            LevelRamp.DragFrom(0.3, new Vector2(0.4f, 0.4f), 60f, 0.8f),
            LevelRamp.DragFrom(3.3, new Vector2(0.5f, 0.3f), 120f, 0.5f),
        };
        var grid = LevelRamp.GridAround(solution);
        // Three turns times three stretches, the unchanged solution among them.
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
                // Works back from the variant to whole steps by rounding; the two checks below
                // then make sure the drag lies on that step and not merely near it.
                turns.Add((int)MathF.Round((a1 - a0) / LevelRamp.GridAngleStep));
                stretches.Add((int)MathF.Round((l1 - l0) / LevelRamp.GridLengthStep));
                Assert.Equal(a0 + (turns[^1] * LevelRamp.GridAngleStep), a1, 2);
                Assert.Equal(l0 + (stretches[^1] * LevelRamp.GridLengthStep), l1, 3);
            }

            // A variant applies one turn and one stretch to the whole solution, not a separate
            // choice per drag.
            Assert.Equal(turns[0], turns[1]);
            Assert.Equal(stretches[0], stretches[1]);
            seen.Add((turns[0], stretches[0]));
        }

        // Nine different pairs, with both values in -1 to 1, can only be the full 3 by 3 grid.
        Assert.Equal(9, seen.Count);
        Assert.All(seen, s => Assert.True(Math.Abs(s.Item1) <= 1 && Math.Abs(s.Item2) <= 1));
    }

    /// <summary>
    /// The wins are out of 300 drags and the ramp has 20 levels. The floor of 10% is 30 wins and
    /// that of 1% is 3. With 30 wins before, the cap is 10% plus 2 points, or 36. Index 15 is the
    /// first of the last five, where 3 wins are the most allowed. A third of the grid is 3 of 9, so
    /// 2 fails even with 300 of 300 random wins.
    /// </summary>
    [Theory]
    [InlineData(30, 9, 0, -1, true)] // the first levels: at least 10%
    [InlineData(29, 9, 2, -1, false)]
    [InlineData(3, 9, 3, 30, true)] // between: at least 1% ...
    [InlineData(2, 9, 3, 30, false)]
    [InlineData(36, 9, 3, 30, true)] // ... and at most the level before plus 2 points
    [InlineData(37, 9, 3, 30, false)]
    [InlineData(37, 9, 3, -1, true)] // the level before not measured: only the floor
    [InlineData(3, 9, 15, -1, true)] // the last five: at most 1%
    [InlineData(4, 9, 19, -1, false)]
    [InlineData(3, 3, 10, 3, true)] // every win needs a third of its grid
    [InlineData(300, 2, 0, -1, false)]
    public void EachLevelIsHeldToTheBarOfItsPlaceInTheRamp(int randomWins, int gridWins, int index, int winsBefore, bool ok)
    {
        // The value -1 stands for a level before that was not measured, which Judge receives as
        // null.
        var before = winsBefore < 0 ? null : new RampResult(winsBefore, 300, 9, 9);
        var (judged, verdict) = LevelRamp.Judge(new RampResult(randomWins, 300, gridWins, 9), index, 20, before);
        Assert.True(ok == judged, verdict);
        Assert.StartsWith(ok ? "ok" : "FAIL", verdict);
    }

    [Fact]
    public void ARowOfTheTableReadsBackToItsCounts()
    {
        // The four outcomes add up to the number of drags: 22 won, 150 lost, 100 stuck and 28
        // undecided make 300. As they all differ, a swapped column cannot go unnoticed.
        var result = new RampResult(22, 300, 7, 9, 150, 100, 28);
        // The name holds digits and a slash on purpose of the test: the parser must not take them
        // for counts.
        var row = LevelRamp.Row(4, "Two 3/4 cups", result, LevelRamp.Judge(result, 4, 20).Verdict);
        Assert.True(RampResult.TryParse(row, out var index, out var back), row);
        Assert.Equal((4, result), (index, back));
        // A line that is not a row is refused with false and no exception, so a reader can try it
        // on any line of a report.
        Assert.False(RampResult.TryParse("ramp: 300 random drags", out _, out _));
    }
}
