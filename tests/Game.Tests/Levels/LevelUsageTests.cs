/*
 * Tests which pieces of a level its stored solution counts as having used. Fixture builds a small
 * level that wins itself while the body stays put, so where an added piece stands, and whether it
 * starts running, decides if it is used. One test reads the text report through Check, one plays
 * the level and looks at the usage records behind such a report, and one stops at the reader,
 * which refuses a decoy mark on the wrong kind. The expected object numbers depend on the order of
 * pieces in Fixture.
 */
using KitchenFling.Game.Flow.LevelFiles;
using KitchenFling.Game.Flow;
using KitchenFling.Tools.Levels;
using KitchenFling.Tools.Play;

namespace KitchenFling.Game.Tests.Levels;

/// <summary>What a stored solution used of its level, and the check that fails a hazard or mechanism left unused unless it is a decoy.</summary>
public sealed class LevelUsageTests
{
    // A drag too short to fling: the strawberry drops into the pot by itself and the level is won without the body moving.
    private const string Nudge = """[{"t": 0.3, "type": "down", "x": 0.5, "y": 0.5}, {"t": 0.4, "type": "up", "x": 0.5, "y": 0.51}]""";

    /// <summary>
    /// The extra text follows the coin with no separator, so it must be empty or begin with a
    /// comma. Start, pot, strawberry and coin are objects 3 to 6, which makes the first added piece
    /// number 7.
    /// </summary>
    private static string Fixture(string extra) => TestLevels.Kitchen($$"""
        {"kind": "start", "x": -3.5, "y": 0.45},
        {"kind": "pot", "x": 2.5, "y": 0},
        {"kind": "enemy", "type": "strawberry", "x": 2.5, "y": 1.6},
        {"kind": "coin", "x": 0, "y": 4}{{extra}}
        """, Nudge, "Usage");

    private static string Check(string json, out bool ok) =>
        LevelCheck.Check(new LevelFileEntry("usage.json", "usage.json", LevelFileReader.Read(json, "usage.json"), null), out ok);

    [Fact]
    public void TheReportNamesWhatWasUsedAndFailsAnUnusedFanButNotTheDecoyKnife()
    {
        // The knife becomes object 7 and the fan object 8. The fan hangs at y 6, out of reach of
        // both the resting body and the strawberry falling at x 2.5, so it runs but has nothing to
        // push.
        var json = Fixture("""
            ,
            {"kind": "knife", "x": -1, "y": 0, "decoy": true},
            {"kind": "fan", "x": 0.5, "y": 6, "angle": 180, "length": 2, "minForce": 0, "maxForce": 0.5, "isRunningDefault": true}
            """);
        var report = Check(json, out var ok);

        Assert.False(ok, report);
        var lines = report.Split('\n');
        Assert.StartsWith("usage.json(1,1): $.solution: won in 0 throws", lines[0]);
        Assert.Contains("pot[4] killed strawberry[5]", lines[1]);
        Assert.Contains("knife[7] never fired (decoy)", lines[1]);
        Assert.Contains("fan[8] pushed nothing", lines[1]);
        Assert.Contains("enemies: strawberry[5] died in pot[4]", lines[1]);
        Assert.Contains("coins 0 of 1", lines[1]);

        // The fault points at the line and column where the fan's object begins in the file.
        var fanLine = json.Split('\n').Select((l, i) => (l, i)).First(t => t.l.Contains("\"fan\"", StringComparison.Ordinal));
        // Both positions in the report count from 1, while IndexOf and the Select index count from
        // 0, hence the two additions.
        var column = fanLine.l.IndexOf('{', StringComparison.Ordinal) + 1;
        // Three lines are the result, the usage and a single fault, so the unused decoy knife adds
        // no fault of its own.
        Assert.Equal(3, lines.Length);
        Assert.Equal($"{LevelCheck.Indent}usage.json({fanLine.i + 1},{column}): $.objects[8]: the stored solution never uses this fan (pushed nothing); use it, or mark it \"decoy\": true", lines[2]);

        var withoutFan = Check(Fixture("""
            ,
            {"kind": "knife", "x": -1, "y": 0, "decoy": true}
            """), out ok);
        Assert.True(ok, withoutFan);
        Assert.StartsWith("ok: won in 0 throws", withoutFan);
    }

    /// <summary>
    /// Each row gives the piece, whether it counts as used, and how its usage text begins. The body
    /// rests at x -3.5: a jelly there kicks it, one at x -1 does not. A shelf that falls with
    /// nothing on it is still unused, so acting alone is not enough. The last row adds two pieces,
    /// and the button is the one judged.
    /// </summary>
    public static TheoryData<string, bool, string> Mechanisms() => new()
    {
        { """{"kind": "jelly", "x": -3.5, "y": 0.18, "w": 1.6, "Force": 4}""", true, "kicked" },
        { """{"kind": "jelly", "x": -1, "y": 0.18, "w": 1.6, "Force": 4}""", false, "never kicked" },
        { """{"kind": "fan", "x": -3.5, "y": 0, "length": 2, "minForce": 0, "maxForce": 0.3, "isRunningDefault": true}""", true, "pushed" },
        { """{"kind": "fan", "x": -3.5, "y": 0, "length": 2, "minForce": 0, "maxForce": 0.3, "isRunningDefault": false}""", false, "pushed nothing" },
        { """{"kind": "shelf", "x": -3.5, "y": 1.1, "w": 1.6, "isRunningDefault": true}""", false, "fell with nothing on it" },
        { """{"kind": "shelf", "x": 2.5, "y": 3, "w": 1.6, "isRunningDefault": true}""", false, "never fell" },
        { """{"kind": "shelf", "name": "s", "x": 2.5, "y": 3, "w": 1.6, "isRunningDefault": false}, {"kind": "button", "x": 0, "y": 0.45, "target": "s"}""", false, "never pressed" },
    };

    [Theory]
    [MemberData(nameof(Mechanisms))]
    public void EachMechanismCountsAsUsedOnlyWhenItMovedABody(string piece, bool used, string what)
    {
        var level = LevelFileReader.Read(Fixture(",\n" + piece), "usage.json");
        var result = HeadlessPlay.Play(level, level.Solution, settle: 3.0, loadingSeconds: 0.1f);
        Assert.Equal(PlayOutcome.Won, result.Outcome);
        var usage = result.Usage!;
        // The fixture's own pot may be listed too, so the added piece is found as the last one.
        var last = usage.Pieces.Where(p => p.Piece.IsHazardOrMechanism).Last();
        Assert.StartsWith(what, last.What);
        Assert.Equal(used, last.Used);
        // No row marks a decoy, so being unused and being listed as a fault must agree.
        Assert.Equal(!used, usage.Unused.Contains(last));
    }

    [Theory]
    [InlineData("""{"kind": "enemy", "type": "carrot", "x": 0, "y": 1, "decoy": true}""", "$.objects[7].decoy: only hazards and mechanisms can be decoys, not a \"enemy\"")]
    [InlineData("""{"kind": "coin", "x": 0, "y": 1, "decoy": true}""", "$.objects[7].decoy: only hazards and mechanisms can be decoys, not a \"coin\"")]
    [InlineData("""{"kind": "knife", "x": 0, "y": 0, "decoy": 1}""", "$.objects[7].decoy: must be true or false, not the number 1")]
    public void OnlyHazardsAndMechanismsCanBeDecoys(string piece, string fault)
    {
        var e = Assert.Throws<LevelFileException>(() => LevelFileReader.Read(Fixture(",\n" + piece), "usage.json"));
        Assert.EndsWith(fault, e.Message);
        // The line and column are matched only by shape, since the path and the message are
        // already pinned by the ending.
        Assert.Matches(@"^usage\.json\(\d+,\d+\): ", e.Message);
    }
}
