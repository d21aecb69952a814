using KitchenFling.App.GameRun;

namespace KitchenFling.App.Tests;

public sealed class LevelChecksTests : IDisposable
{
    private const string Nudge = """[{"t": 0.3, "type": "down", "x": 0.5, "y": 0.5}, {"t": 0.4, "type": "up", "x": 0.5, "y": 0.51}]""";

    private readonly string dir = Path.Combine(Path.GetTempPath(), "kf-level-checks-" + Guid.NewGuid().ToString("N"));

    public LevelChecksTests()
    {
        Directory.CreateDirectory(dir);

        // The strawberry drops into the pot by itself; the second level also holds a knife nothing uses.
        File.WriteAllText(Path.Combine(dir, "01-drop.json"), Level(string.Empty));
        File.WriteAllText(Path.Combine(dir, "02-idle-knife.json"), Level(""", {"kind": "knife", "x": -1, "y": 0}"""));
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private static string Level(string extra) => $$"""
        {
          "name": "Drop",
          "objects": [
            {"kind": "block", "x": 0, "y": -0.5, "w": 9.4, "h": 1},
            {"kind": "block", "look": "wall", "x": -4.9, "y": 5, "w": 0.4, "h": 12},
            {"kind": "block", "look": "wall", "x": 4.9, "y": 5, "w": 0.4, "h": 12},
            {"kind": "start", "x": -3.5, "y": 0.45},
            {"kind": "pot", "x": 2.5, "y": 0},
            {"kind": "enemy", "type": "strawberry", "x": 2.5, "y": 1.6}{{extra}}
          ],
          "solution": {{Nudge}}
        }
        """;

    [Fact]
    public void The_check_reports_what_each_solution_used_and_fails_the_level_with_an_unused_knife()
    {
        var output = new StringWriter();
        var code = LevelChecks.Run(output, levelsFolder: dir);
        var lines = output.ToString().ReplaceLineEndings("\n").TrimEnd().Split('\n');
        Assert.Equal(1, code);
        Assert.Matches(@"^level 00 ok: won in 0 throws, \d\.\d s$", lines[0]);
        Assert.Equal("         uses: pot[4] killed strawberry[5]; enemies: strawberry[5] died in pot[4]", lines[1]);
        Assert.StartsWith("level 01 " + Path.Combine(Path.GetFileName(dir), "02-idle-knife.json") + "(1,1): $.solution: won in 0 throws", lines[2]);
        Assert.Contains("knife[6] never fired", lines[3]);
        Assert.EndsWith("$.objects[6]: the stored solution never uses this knife (never fired); use it, or mark it \"decoy\": true", lines[4]);
        Assert.Equal("1 of 2 levels failed", lines[^1]);
    }

    [Fact]
    public void With_the_ramp_one_level_is_checked_and_measured()
    {
        var output = new StringWriter();
        var code = LevelChecks.Run(output, ramp: true, onlyLevel: 0, levelsFolder: dir);
        var text = output.ToString();
        Assert.Equal(0, code);
        Assert.Contains("level 00 ok: won in 0 throws", text, StringComparison.Ordinal);
        Assert.DoesNotContain("level 01", text, StringComparison.Ordinal);
        Assert.Contains(LevelRampHeaderStart, text, StringComparison.Ordinal);
        Assert.Matches(@"ramp 00  +\d+/300 +[\d.]+%   9/9 around   Drop +ok \(random at least 5%, around at least 1/3\)", text);
        Assert.EndsWith("all 1 levels ok" + Environment.NewLine, text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_level_outside_the_folder_is_bad_usage()
    {
        var output = new StringWriter();
        Assert.Equal(2, LevelChecks.Run(output, onlyLevel: 5, levelsFolder: dir));
        Assert.Equal("error: there is no level 5 (levels 0..1)", output.ToString().Trim());
    }

    private const string LevelRampHeaderStart = "ramp: 300 random drags per level (seed 14";
}
