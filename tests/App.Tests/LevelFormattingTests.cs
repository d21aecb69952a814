/*
 * Runs LevelFormatting over a temporary folder of four level files: one canonical, one loosely
 * written, one malformed, and one edited after it got its proof mark. One test only checks, the
 * next formats and then checks again, and both judge by exit code, report lines and file contents.
 * xUnit builds a new instance per test, so the constructor fills a fresh folder each time and
 * Dispose deletes it. The last test builds a folder tree of its own to see which level folder
 * LevelFolders picks.
 */
using KitchenFling.Game.Flow.LevelFiles;
using KitchenFling.Tools.Levels;

namespace KitchenFling.App.Tests;

public sealed class LevelFormattingTests : IDisposable
{
    private const string Level = """
        {
          "name": "Push",
          "objects": [
            {"kind": "block", "look": "counter", "x": 0, "y": -0.5, "w": 9.4, "h": 1},
            {"kind": "start", "x": -3.5, "y": 0.45},
            {"kind": "knife", "x": 1.2, "y": 0},
            {"kind": "enemy", "type": "strawberry", "x": 0, "y": 0.34}
          ],
          "solution": [
            {"t": 0.3, "type": "down", "x": 0.2121, "y": 0.5},
            {"t": 0.5, "type": "up", "x": 0.7879, "y": 0.5}
          ]
        }

        """;

    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("kf-format-");

    /// <summary>
    /// The loose file is built from the lines of Level that start with four spaces and a "kind"
    /// key, so the solution steps drop out. A comment, 1.20 for 1.2, a trailing comma and the name
    /// after the objects make it valid for the reader but not canonical. The stale file moves the
    /// knife from 1.2 to 1.5 after AsProven, so its mark belongs to other content.
    /// </summary>
    public LevelFormattingTests()
    {
        var proven = LevelFileReader.Read(Level, "x").ToDocument().AsProven();
        Write("01-canonical.json", proven.ToText());
        Write("02-loose.json", "{ // written by hand\n\"objects\": [" + string.Join(",", Level.Split('\n').Where(l => l.StartsWith("    {\"kind", StringComparison.Ordinal)).Select(l => l.Trim().TrimEnd(',')))
            .Replace("\"x\": 1.2", "\"x\": 1.20", StringComparison.Ordinal) + ",], \"name\": \"Push\"}");
        Write("03-broken.json", "{\"name\": \"Broken\", \"objects\": [}");
        Write("04-stale-mark.json", proven.ToText().Replace("\"x\": 1.2,", "\"x\": 1.5,", StringComparison.Ordinal));
    }

    public void Dispose() => _dir.Delete(recursive: true);

    [Fact]
    public void TheCheckNamesEachFileThatWouldChangeAndChangesNothing()
    {
        // Taken before the run, so the comparison at the end shows a file that was added, removed
        // or altered.
        var before = Snapshot();
        var output = new StringWriter();

        var code = LevelFormatting.Run(_dir.FullName, check: true, output);

        Assert.Equal(1, code);
        var name = _dir.Name;
        Assert.Equal(
            [
                $"{name}/02-loose.json: not in the canonical form; --format-levels would rewrite it",
                $"{name}/03-broken.json(1,32): malformed JSON: '}}' is an invalid start of a value.",
                $"{name}/04-stale-mark.json: not in the canonical form; --format-levels would rewrite it (its proof mark no longer matches its content and goes)",
                "2 of 4 level files would change; 1 could not be formatted",
            ],
            Lines(output));
        Assert.Equal(before, Snapshot());
    }

    [Fact]
    public void FormattingRewritesWhatIsNotCanonicalLeavesTheRestAndIsThenStable()
    {
        // Kept as bytes, because a canonical or an unreadable file must come through formatting
        // without any change, line endings included.
        var canonical = File.ReadAllBytes(Path.Combine(_dir.FullName, "01-canonical.json"));
        var broken = File.ReadAllBytes(Path.Combine(_dir.FullName, "03-broken.json"));

        var output = new StringWriter();
        // The result is 1 although the other files were rewritten: the malformed file still could
        // not be formatted.
        Assert.Equal(1, LevelFormatting.Run(_dir.FullName, check: false, output));

        Assert.Equal($"{_dir.Name}/02-loose.json: rewritten", Lines(output)[0]);
        Assert.Equal(canonical, File.ReadAllBytes(Path.Combine(_dir.FullName, "01-canonical.json")));
        Assert.Equal(broken, File.ReadAllBytes(Path.Combine(_dir.FullName, "03-broken.json")));
        var loose = LevelDocument.Read(Path.Combine(_dir.FullName, "02-loose.json"));
        Assert.Null(loose.Solution);
        // The loose file had no solution, so only that member may differ from Level; 1.20 must
        // read as the same number as 1.2.
        Assert.Equal(LevelFileReader.Read(Level, "x").ToDocument() with { Solution = null }, loose);
        var stale = LevelDocument.Read(Path.Combine(_dir.FullName, "04-stale-mark.json"));
        // Formatting drops the mark and keeps the edit: the knife stays at 1.5 instead of going
        // back to the proven 1.2.
        Assert.Null(stale.Proof);
        Assert.Equal(1.5f, stale.Pieces.OfType<KnifePiece>().Single().Position.X);

        // With the malformed file gone, a second check can return 0, which shows that the
        // rewritten files are now canonical.
        File.Delete(Path.Combine(_dir.FullName, "03-broken.json"));
        output = new StringWriter();
        Assert.Equal(0, LevelFormatting.Run(_dir.FullName, check: true, output));
        Assert.Equal(["0 of 3 level files would change"], Lines(output));
        Assert.Empty(Directory.GetFiles(_dir.FullName, ".*.tmp"));
    }

    [Fact]
    public void ToolsThatWriteFindTheRepositorysLevelFolderFromInsideIt()
    {
        var root = Directory.CreateTempSubdirectory("kf-repo-");
        try
        {
            Directory.CreateDirectory(Path.Combine(root.FullName, "game", "levels"));
            File.WriteAllText(Path.Combine(root.FullName, "game", "Game.csproj"), "<Project />");
            var deep = Directory.CreateDirectory(Path.Combine(root.FullName, "app", "bin"));

            // The search climbs from app/bin to the folder that holds game/levels and
            // game/Game.csproj. A given folder wins over the search, and starting at the temp
            // folder finds nothing, because the tree lies below it, not above.
            Assert.Equal(Path.Combine(root.FullName, "game", "levels"), LevelFolders.ForWriting(null, deep.FullName));
            Assert.Equal("/given", LevelFolders.ForWriting("/given", deep.FullName));
            Assert.Null(LevelFolders.ForWriting(null, Path.GetTempPath()));
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Makes line ends alike on every platform and drops the last one, so the array has no empty
    /// tail; empty output gives one empty string.
    /// </summary>
    private static string[] Lines(StringWriter output) => output.ToString().ReplaceLineEndings("\n").TrimEnd().Split('\n');

    private void Write(string name, string text) => File.WriteAllText(Path.Combine(_dir.FullName, name), text);

    private Dictionary<string, string> Snapshot() =>
        Directory.GetFiles(_dir.FullName).ToDictionary(f => Path.GetFileName(f), File.ReadAllText);
}
