/*
 * Exercises the level check, its ramp measurement and chart, and the prove and solve runs on small
 * level files in a temporary folder. The constructor writes three levels, each with a matching
 * proof mark: one that passes, one with an unused pot and one whose potato dies unaided. Tests
 * alter these files or add their own, call LevelChecks.Run or SolveRun.RunSolve, and compare exit
 * codes (0 passed, 1 failed, 2 bad usage), report lines and the bytes on disk. Levels are numbered
 * from 0 in file order, so 01-push.json is level 0.
 */
using KitchenFling.Game.Flow.LevelFiles;
using KitchenFling.Tools.Levels;

namespace KitchenFling.App.Tests;

public sealed class LevelChecksTests : IDisposable
{
    // A firm drag to the right: the body rolls into the strawberry and pushes it into the knife.
    private const string Push = """
        [{"t": 0.3, "type": "down", "x": 0.2121, "y": 0.5}, {"t": 0.4, "type": "move", "x": 0.5, "y": 0.5}, {"t": 0.5, "type": "up", "x": 0.7879, "y": 0.5}]
        """;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kf-level-checks-" + Guid.NewGuid().ToString("N"));

    public LevelChecksTests()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, "01-push.json"), Proven(Level(string.Empty)));

        // A pot nothing uses, and a potato that drops into it by itself.
        File.WriteAllText(Path.Combine(_dir, "02-idle-pot.json"), Proven(Level("""
            , {"kind": "pot", "x": 3.3, "y": 0}
            """)));
        // The potato hangs at the same x as the pot and above it, so it falls in before any throw.
        File.WriteAllText(Path.Combine(_dir, "03-self-drop.json"), Proven(Level("""
            , {"kind": "pot", "x": 3.3, "y": 0}, {"kind": "enemy", "type": "potato", "x": 3.3, "y": 1.6}
            """)));
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The order of objects matters, because reports name them by index: floor 0, walls 1 and 2,
    /// start 3, knife 4, strawberry 5, so the first extra object is 6. The extra text must bring
    /// its own leading comma, and an empty string adds nothing.
    /// </summary>
    private static string Level(string extra) => $$"""
        {
          "name": "Push",
          "objects": [
            {"kind": "block", "x": 0, "y": -0.5, "w": 9.4, "h": 1},
            {"kind": "block", "look": "wall", "x": -4.9, "y": 5, "w": 0.4, "h": 12},
            {"kind": "block", "look": "wall", "x": 4.9, "y": 5, "w": 0.4, "h": 12},
            {"kind": "start", "x": -3.5, "y": 0.45},
            {"kind": "knife", "x": 1.2, "y": 0},
            {"kind": "enemy", "type": "strawberry", "x": 0, "y": 0.34}{{extra.Trim()}}
          ],
          "solution": {{Push.Trim()}}
        }
        """;

    /// <summary>The level text in the canonical form with a proof mark that matches it.</summary>
    private static string Proven(string text) => LevelFileReader.Read(text, "fixture.json").ToDocument().AsProven().ToText();

    /// <summary>
    /// The name as reports print it: the levels folder's last part and the file name, without the
    /// path above.
    /// </summary>
    private string File2 => Path.Combine(Path.GetFileName(_dir), "02-idle-pot.json");

    // Line and column (from 1) where the first object of the kind begins in a fixture file.
    private (int Line, int Column) Where(string file, string kind)
    {
        var lines = File.ReadAllLines(Path.Combine(_dir, file));
        for (var i = 0; i < lines.Length; i++)
        {
            // This matches the canonical spacing that Proven writes. The kind may carry more of
            // the line: passing enemy", "type": "potato skips the strawberry, which is an enemy
            // too and comes first.
            var at = lines[i].IndexOf($"{{\"kind\": \"{kind}\"", StringComparison.Ordinal);
            if (at >= 0)
            {
                // Both indexes count from 0 and the reports from 1, hence the two additions.
                return (i + 1, at + 1);
            }
        }

        // Fails loudly, since a made-up position would only show later as a puzzling mismatch in a
        // report line.
        throw new InvalidOperationException($"no {kind} in {file}");
    }

    private string File3 => Path.Combine(Path.GetFileName(_dir), "03-self-drop.json");

    [Fact]
    public void TheCheckReportsWhatEachSolutionUsedAndFailsAnUnusedPotAndAnEnemyThatDiesByItself()
    {
        var output = new StringWriter();
        var code = LevelChecks.Run(output, levelsFolder: _dir);
        // Line endings are unified and the last one trimmed, so the lines split alike on each
        // platform and the final element is the summary.
        var lines = output.ToString().ReplaceLineEndings("\n").TrimEnd().Split('\n');
        Assert.Equal(1, code);
        Assert.Matches(@"^level 00 ok: won in 1 throw, \d\.\d s$", lines[0]);
        Assert.Equal("         uses: knife[4] killed strawberry[5]; enemies: strawberry[5] died in knife[4]", lines[1]);

        // This level's drags still win; it fails because of the pot, so the line names the
        // solution and the details follow below it.
        Assert.StartsWith($"level 01 {File2}(1,1): $.solution: won in 1 throw", lines[2]);
        Assert.Contains("pot[6] never fired", lines[3]);
        var pot = Where("02-idle-pot.json", "pot");
        Assert.Equal($"         {File2}({pot.Line},{pot.Column}): $.objects[6]: the stored solution never uses this pot (never fired); use it, or mark it \"decoy\": true", lines[4]);

        var potato = Where("03-self-drop.json", "enemy\", \"type\": \"potato");
        // Looked for anywhere in the report, so the test does not depend on how many lines the
        // levels before it print.
        Assert.Contains(lines, l => l == $"         {File3}({potato.Line},{potato.Column}): $.objects[7]: the potato[7] dies before any throw (died in pot[6]); move it clear of the hazards");
        Assert.Equal("2 of 3 levels failed", lines[^1]);
    }

    [Fact]
    public void WithTheRampOneLevelIsCheckedMeasuredAndDrawn()
    {
        var output = new StringWriter();
        // The charts folder does not exist yet, so the run has to create it before it can write
        // the picture.
        var chart = Path.Combine(_dir, "charts", "ramp.png");
        // Choosing level 0 keeps the two faulty fixtures out of the run, which is why it can end
        // with 0.
        var code = LevelChecks.Run(output, ramp: true, onlyLevel: 0, levelsFolder: _dir, plotFile: chart);
        var text = output.ToString();
        Assert.Equal(0, code);
        Assert.Contains("level 00 ok: won in 1 throw", text, StringComparison.Ordinal);
        Assert.DoesNotContain("level 01", text, StringComparison.Ordinal);
        Assert.Contains("ramp: 300 random drags per level (seed 14; pressed anywhere on the screen, 0..360 degrees", text, StringComparison.Ordinal);
        // The counts are left open and only their form and the verdict are fixed. The bar of 10%
        // means at least 30 wins in 300 drags, and a third of the 9 around means at least 3.
        Assert.Matches(@"ramp 00  +\d+/300 +[\d.]+%   lost +\d+  stuck +\d+  undecided +\d+   around \d/9   Push +ok \(random at least 10%, around at least 1/3\)", text);
        Assert.Contains($"ramp chart: {chart}", text, StringComparison.Ordinal);
        Assert.EndsWith("all 1 levels ok" + Environment.NewLine, text, StringComparison.Ordinal);

        var png = File.ReadAllBytes(chart);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        // In a PNG, 8 signature bytes, a 4-byte length and the 4-byte IHDR tag come first, so the
        // width is at offset 16 and the height at 20, both big-endian.
        Assert.Equal(RampChart.Width, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16, 4)));
        Assert.Equal(RampChart.Height, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20, 4)));
        // The picture must be alone in its folder: nothing used while writing it may stay behind.
        Assert.Equal(["ramp.png"], Directory.GetFiles(Path.GetDirectoryName(chart)!).Select(Path.GetFileName));
    }

    [Fact]
    public void ALevelThatMissesTheBarOfItsPlaceInTheRampFailsTheCheck()
    {
        // Six copies of the easy push: the sixth is one of the last five, which at most 1% of random drags may win.
        var folder = Path.Combine(_dir, "six");
        // Lies inside _dir, so Dispose removes it with the rest.
        Directory.CreateDirectory(folder);
        for (var i = 1; i <= 6; i++)
        {
            File.WriteAllText(Path.Combine(folder, $"0{i}-push.json"), Proven(Level(string.Empty)));
        }

        var output = new StringWriter();
        // Only level 5 is checked, but its bar depends on its place in the folder, so the other
        // five files must be there. At most 1% of 300 drags is 3 wins, far fewer than the easy
        // push gets.
        var code = LevelChecks.Run(output, ramp: true, onlyLevel: 5, levelsFolder: folder);
        var text = output.ToString();
        Assert.Equal(1, code);
        // The solution itself is in order; the level fails by its ramp line alone.
        Assert.Contains("level 05 ok: won in 1 throw", text, StringComparison.Ordinal);
        Assert.Matches(@"ramp 05 .* Push +FAIL: too many random drags win \(random at most 1%, around at least 1/3\)", text);
        Assert.EndsWith("1 of 1 levels failed" + Environment.NewLine, text, StringComparison.Ordinal);
    }

    [Fact]
    public void AChartWhoseNameIsTakenByAFolderFailsAndLeavesNoTemporaryFile()
    {
        // A folder already holds the target name, so the file cannot take its place and the write
        // must end in an IOException.
        var taken = Path.Combine(_dir, "taken.png");
        Directory.CreateDirectory(taken);
        var chart = new RampPoint[] { new(0, 0.3, true), new(1, 0.2, true) };
        Assert.Throws<IOException>(() => RampChart.Write(taken, chart, 2));
        Assert.True(Directory.Exists(taken));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public void ALevelWithoutAMarkOrWhoseContentChangedSinceItsProofIsRefusedUntilItIsProvenAgain()
    {
        var path = Path.Combine(_dir, "01-push.json");
        var file1 = Path.Combine(Path.GetFileName(_dir), "01-push.json");
        // The good text is kept, because two separate edits below start from it.
        var proven = File.ReadAllText(path);
        var how = "prove it with --check-levels --prove --level 0 (or find a new solution with --solve 0 --store)";

        // The knife moved by hand: the mark stays in the file but no longer matches.
        File.WriteAllText(path, proven.Replace("{\"kind\": \"knife\", \"x\": 1.2,", "{\"kind\": \"knife\", \"x\": 1.25,", StringComparison.Ordinal));
        var output = new StringWriter();
        Assert.Equal(1, LevelChecks.Run(output, onlyLevel: 0, levelsFolder: _dir));
        var lines = output.ToString().ReplaceLineEndings("\n").TrimEnd().Split('\n');
        // The small move of the knife leaves the solution winning, so the stale mark is the sole
        // reason for the refusal.
        Assert.Matches(@"^level 00 not proven: won in 1 throw, \d\.\d s$", lines[0]);
        // Index 2, because the line between the verdict and this reason tells what the solution
        // used.
        Assert.Equal($"         {file1}(1,1): $.proof: the proof mark does not match the level's content: the level changed after its solution was proven; {how}", lines[2]);

        // No mark at all.
        File.WriteAllText(path, (LevelFileReader.Read(proven, "x").ToDocument() with { Proof = null }).ToText());
        output = new StringWriter();
        Assert.Equal(1, LevelChecks.Run(output, onlyLevel: 0, levelsFolder: _dir));
        Assert.Contains($"         {file1}(1,1): $.proof: not proven: the file holds no proof mark; {how}", output.ToString(), StringComparison.Ordinal);

        // Proving stores the mark of the content as it is; the check then passes, and proving again changes nothing.
        File.WriteAllText(path, proven.Replace("{\"kind\": \"knife\", \"x\": 1.2,", "{\"kind\": \"knife\", \"x\": 1.25,", StringComparison.Ordinal));
        output = new StringWriter();
        Assert.Equal(0, LevelChecks.Run(output, onlyLevel: 0, levelsFolder: _dir, prove: true));
        Assert.Contains($"proven: the proof mark is stored in {file1}", output.ToString(), StringComparison.Ordinal);
        var reproven = LevelDocument.Read(path);
        Assert.True(reproven.IsProven);
        // Proving must accept the content as it stands: the knife is still at 1.25 and was not put
        // back to 1.2.
        Assert.Equal(1.25f, reproven.Pieces.OfType<KnifePiece>().Single().Position.X);
        // Taken after the first proof; neither a plain check nor a second proof may change a byte
        // of the file.
        var bytes = File.ReadAllBytes(path);
        Assert.Equal(0, LevelChecks.Run(new StringWriter(), onlyLevel: 0, levelsFolder: _dir));
        Assert.Equal(0, LevelChecks.Run(new StringWriter(), onlyLevel: 0, levelsFolder: _dir, prove: true));
        Assert.Equal(bytes, File.ReadAllBytes(path));
    }

    [Fact]
    public void SolvingWithStoreWritesTheSolutionAndItsProofMarkWhichTheCheckThenAccepts()
    {
        var path = Path.Combine(_dir, "01-push.json");
        // Solution and mark are both cleared, so whatever is found in the file afterwards was
        // written by the solver.
        var unsolved = LevelDocument.Read(path) with { Solution = null, Proof = null };
        unsolved.Save(path);
        var output = new StringWriter();

        Assert.Equal(0, SolveRun.RunSolve(0, output, _dir, store: true));

        Assert.Contains($"stored: the solution and its proof mark are in {path}", output.ToString(), StringComparison.Ordinal);
        var solved = LevelDocument.Read(path);
        Assert.True(solved.IsProven);
        Assert.NotNull(solved.Solution);
        // Pieces are compared by the line each is written as, which shows that the solver added a
        // solution without moving anything.
        Assert.Equal(unsolved.Pieces.Select(LevelWriter.PieceLine), solved.Pieces.Select(LevelWriter.PieceLine));
        Assert.Equal(0, LevelChecks.Run(new StringWriter(), onlyLevel: 0, levelsFolder: _dir));
    }

    [Fact]
    public void ALevelWhoseSolutionFailsIsNotProven()
    {
        var path = Path.Combine(_dir, "02-idle-pot.json");
        // The mark is removed first, so a proof stored by mistake would change the file and show
        // in the byte comparison. Level 1 is the one with the idle pot: its drags win, yet the
        // unused pot makes the check fail.
        File.WriteAllText(path, (LevelFileReader.Read(File.ReadAllText(path), "x").ToDocument() with { Proof = null }).ToText());
        var before = File.ReadAllBytes(path);

        Assert.Equal(1, LevelChecks.Run(new StringWriter(), onlyLevel: 1, levelsFolder: _dir, prove: true));

        Assert.Equal(before, File.ReadAllBytes(path));
    }

    [Fact]
    public void ALevelOutsideTheFolderIsBadUsage()
    {
        var output = new StringWriter();
        // Three fixtures give levels 0 to 2. Asking for 5 returns 2 and not 1, so a caller can
        // tell a wrong request from a level that failed.
        Assert.Equal(2, LevelChecks.Run(output, onlyLevel: 5, levelsFolder: _dir));
        Assert.Equal("error: there is no level 5 (levels 0..2)", output.ToString().Trim());
    }
}
