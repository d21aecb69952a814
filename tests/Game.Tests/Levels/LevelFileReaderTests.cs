/*
 * Checks how level JSON becomes a LevelDefinition and how faults in it are reported. The helpers
 * Level and Bare lay out a text with one entry per line, so a test can state beforehand the line,
 * column and JSON path a fault must carry. BadFiles feeds such texts to one theory, and further
 * tests cover a good file, bytes that are not UTF-8, and whole folders. For folders,
 * LevelCatalog.ReadFolder returns an entry per file with a definition or an error, and Templates
 * turns the readable ones into playable levels.
 */
using KitchenFling.Game.Flow.LevelFiles;
using KitchenFling.Game.Flow;

namespace KitchenFling.Game.Tests.Levels;

public sealed class LevelFileReaderTests
{
    /// <summary>
    /// Spans x -4.5 to 4.5 with its top at y = 0, so objects given a y above zero stand on or over
    /// it. Level puts it first, which makes it $.objects[0] and moves the caller's first object to
    /// index 1.
    /// </summary>
    private const string Floor = """{"kind": "block", "x": 0, "y": -0.5, "w": 9, "h": 1}""";

    /// <summary>
    /// Level adds this on the line of the last object, so that a row about another fault does not
    /// trip over a missing enemy and the line numbers stay as they are.
    /// </summary>
    private const string Enemy = """{"kind": "enemy", "type": "orange", "x": 3, "y": 0.4}""";

    /// <summary>
    /// A level text: line 1 "{", 2 the name, 3 "objects", 4 the floor, then one line per object from line 5, then the
    /// extra members. Without an enemy among the objects, one is added at the end of the last object's line.
    /// </summary>
    private static string Level(string[] objects, string extra = "") =>
        "{\n  \"name\": \"Bad\",\n  \"objects\": [\n    " + Floor + (objects.Length > 0 ? ",\n    " : string.Empty) + string.Join(",\n    ", objects)
        + (objects.Any(o => o.Contains("\"enemy\"", StringComparison.Ordinal)) ? string.Empty : ", " + Enemy) + "\n  ]" + extra + "\n}\n";

    /// <summary>A level text of exactly <paramref name="objects"/> (one per line from line 4), nothing added.</summary>
    private static string Bare(params string[] objects) =>
        "{\n  \"name\": \"Bad\",\n  \"objects\": [\n    " + string.Join(",\n    ", objects) + "\n  ]\n}\n";

    private static string Level(string objects, string extra = "") => Level([objects], extra);

    private const string Start = """{"kind": "start", "x": 0, "y": 1}""";

    public static TheoryData<string, int, string, string, string> BadFiles => new()
    {
        // JSON text; the line of the fault and the text found at its column; the JSON path; a part of the fault.
        { Level([Start, """{"kind": "toaster", "x": 1, "y": 1}"""]), 6, "\"toaster\"", "$.objects[2].kind", "unknown kind \"toaster\"" },
        { Level("""{"kind": "start", "x": 0}"""), 5, "{\"kind\": \"start\", \"x\": 0}", "$.objects[1]", "the field \"y\" is missing" },
        { Level("""{"kind": "start", "x": 0, "y": "high"}"""), 5, "\"high\"", "$.objects[1].y", "must be a number, not the text \"high\"" },
        { Level([Start, """{"kind": "fan", "x": 0, "y": 0, "length": 3, "minForce": 0, "maxForce": 1, "isRunningDefault": "yes"}"""]), 6, "\"yes\"", "$.objects[2].isRunningDefault", "must be true or false" },
        { Level([Start, """{"kind": "button", "x": 1, "y": 1, "target": "fan9"}"""]), 6, "\"fan9\"", "$.objects[2].target", "wired to nothing: no object is named \"fan9\"" },
        { Level([Start, """{"kind": "coin", "name": "gold", "x": 2, "y": 2}""", """{"kind": "button", "x": 1, "y": 1, "target": "gold"}"""]), 7, "\"gold\"}", "$.objects[3].target", "is not a fan or a shelf" },
        { Level("""{"kind": "coin", "x": 2, "y": 2}"""), 3, "[", "$.objects", "no starting point" },
        { Level([Start, """{"kind": "start", "x": 2, "y": 1}"""]), 6, "{\"kind\": \"start\", \"x\": 2", "$.objects[2]", "a second starting point" },
        { Level(Start, ",\n  \"colour\": 3"), 7, "\"colour\"", "$.colour", "not a field of this object" },
        { Level("""{"kind": "start", "x": 0, "y": 1, "z": 4}"""), 5, "\"z\"", "$.objects[1].z", "not a field of this object" },
        { Level(["""{"kind": "enemy", "type": "tomato", "x": 0, "y": 1}""", Start]), 5, "\"tomato\"", "$.objects[1].type", "\"tomato\" is not one of banana, carrot, leek, orange, potato, strawberry" },
        { Level(Start, ",\n  \"solution\": [{\"t\": 0, \"type\": \"move\", \"x\": 0.5, \"y\": 0.5}]"), 7, "\"move\"", "$.solution[0].type", "\"move\" while the pointer is up" },
        { Level(Start, ",\n  \"solution\": [{\"t\": 0, \"type\": \"down\", \"x\": 1.5, \"y\": 0.5}]"), 7, "1.5", "$.solution[0].x", "outside 0..1" },
        { Level(Start, ",\n  \"solution\": {\"t\": 0}"), 7, "{\"t\"", "$.solution", "must be an array, not an object" },
        { """{"name": "Bad", "objects": [}""", 1, "}", string.Empty, "malformed JSON" },
        { "{\n  \"name\": \"Bad\",\n  \"objects\": [\n    {\"kind\": \"start\", \"x\": 0, \"y\": 1}\n", 5, string.Empty, string.Empty, "malformed JSON" },
        { """[1, 2]""", 1, "[1, 2]", "$", "must be an object, not an array" },
        { """{"objects": []}""", 1, "{\"objects\"", "$", "the field \"name\" is missing" },

        // Levels that read but cannot be played.
        { Level([Start, """{"kind": "fan", "x": 0, "y": 0, "length": 3, "minForce": 0, "maxForce": 0.5, "isRunningDefault": true, "curve": [[0, 3e38], [1, 0]]}"""]), 6, "3e38", "$.objects[2].curve[0][1]", "a curve key's value, 3E+38, is outside -10..10" },
        { Level([Start, """{"kind": "fan", "x": 0, "y": 0, "length": 3, "minForce": 0, "maxForce": 0.5, "isRunningDefault": true, "curve": [[0, 1], [1e400, 0]]}"""]), 6, "1e400", "$.objects[2].curve[1][0]", "a curve key's time, Infinity, is outside 0..1" },
        { Level([Start, """{"kind": "fan", "x": 0, "y": 0, "length": 3, "minForce": 10, "maxForce": 10, "isRunningDefault": true}"""]), 6, "10, \"isRunning", "$.objects[2].maxForce", "the stream pushes by up to 110" },
        { Level([Start, """{"kind": "jelly", "x": 0, "y": 3, "Force": 900}"""]), 6, "900", "$.objects[2].Force", "900 is outside 0..50" },
        { Bare(Floor, Start), 3, "[", "$.objects", "no enemy" },
        { Level("""{"kind": "start", "x": 0, "y": -4}"""), 5, "{\"kind\": \"start\"", "$.objects[1]", "the starting point (0, -4) is outside the level's bounds (x -6.5..6.5, y from -3" },
        { Level("""{"kind": "start", "x": -9, "y": 1}"""), 5, "{\"kind\": \"start\"", "$.objects[1]", "is outside the level's bounds" },
        { Level("""{"kind": "start", "x": 1, "y": -0.5}"""), 5, "{\"kind\": \"start\"", "$.objects[1]", "the starting point (1, -0.5) is inside the block $.objects[0]" },
        { Level(["""{"kind": "block", "x": 2, "y": 2, "w": 4, "h": 0.4, "angle": 90}""", """{"kind": "start", "x": 2, "y": 3.5}"""]), 6, "{\"kind\": \"start\"", "$.objects[2]", "is inside the block $.objects[1]" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadFileIsReportedWithFileLineColumnPathAndFault(string json, int line, string at, string path, string fault)
    {
        var e = Assert.Throws<LevelFileException>(() => LevelFileReader.Read(json, "levels/bad.json"));
        var lines = json.Split('\n');
        // The column is counted from 1 and found by searching the line for the expected text, so
        // that text must be long enough to hit the right spot first: '10, "isRunning' finds
        // maxForce and not the equal minForce before it. An empty text stands for column 1, as
        // where the file ends too early.
        var column = line <= lines.Length && at.Length > 0 ? lines[line - 1].IndexOf(at, StringComparison.Ordinal) + 1 : 1;
        // A text that is not on its line gives -1 + 1 = 0. That is a mistake in the table and is
        // reported as one, before it can look like a wrong message from the reader.
        Assert.True(column > 0, $"'{at}' is not on line {line}");
        // The message starts with file, line and column in the form file(line,column), then the
        // path if there is one.
        Assert.StartsWith($"levels/bad.json({line},{column}): {(path.Length > 0 ? path + ": " : string.Empty)}", e.Message, StringComparison.Ordinal);
        Assert.Contains(fault, e.Message, StringComparison.Ordinal);
        Assert.Equal(line, e.Line);
    }

    [Fact]
    public void AGoodFileReadsEveryKindWithItsSettings()
    {
        // The last string holds four objects on one line; Level merely joins the texts with
        // commas. The leek counts as the enemy, so nothing is added.
        var level = LevelFileReader.Read(Level(
            [
                """{"kind": "start", "x": -3, "y": 0.5}""",
                """{"kind": "enemy", "type": "leek", "x": 1, "y": 0.8, "angle": 10}""",
                """{"kind": "fan", "name": "f", "x": 0, "y": 0, "angle": -90, "length": 3, "width": 1, "minForce": 0.1, "maxForce": 0.5, "isRunningDefault": true, "curve": [[0, 1], [1, 0]]}""",
                """{"kind": "shelf", "name": "s", "x": 2, "y": 3, "w": 2, "hinge": "right", "isRunningDefault": false}""",
                """{"kind": "button", "x": -4, "y": 3, "target": "f"}""",
                """{"kind": "jelly", "x": 0, "y": 5, "Force": 6}""",
                """{"kind": "knife", "x": 1, "y": 0}, {"kind": "pot", "x": 2, "y": 0}, {"kind": "blender", "x": 3, "y": 0}, {"kind": "coin", "x": 0, "y": 2}""",
            ],
            ",\n  \"solution\": [{\"t\": 0.3, \"type\": \"down\", \"x\": 0.2, \"y\": 0.5}, {\"t\": 0.5, \"type\": \"up\", \"x\": 0.8, \"y\": 0.5}]"), "good.json");

        Assert.Equal(new System.Numerics.Vector2(-3f, 0.5f), level.Start);
        var fan = level.Pieces.OfType<FanPiece>().Single();
        // The fan runs by default and the shelf does not, so a reader that ignored the field would
        // fail on one of them.
        Assert.True(fan.IsRunningDefault);
        Assert.Equal(-90f, fan.Angle);
        // The keys run from (0, 1) to (1, 0), so the curve passes 0.5 half-way.
        Assert.Equal(0.5f, fan.Curve.Evaluate(0.5f), 3);
        var shelf = level.Pieces.OfType<ShelfPiece>().Single();
        Assert.False(shelf.IsRunningDefault);
        // The file says "right", and the piece stores the side as a flag for left.
        Assert.False(shelf.HingeLeft);
        Assert.Equal(EnemyKind.Leek, level.Pieces.OfType<EnemyPiece>().Single().Kind);
        Assert.Equal(6f, level.Pieces.OfType<JellyPiece>().Single().Force);
        Assert.Equal(2, level.Solution!.Steps.Count);
    }

    [Fact]
    public void InvalidUtf8IsAPositionedFaultWhereverItStands()
    {
        // A broken character in a text, in a key, and in a comment.
        foreach (var (text, line, column) in new[] { ("  \"name\": \"B\u0001d\",", 2, 13), ("  \"n\u0001me\": \"Bad\",", 2, 5), ("  // caf\u0001\n  \"name\": \"Bad\",", 2, 9) })
        {
            var json = Level(Start).Replace("  \"name\": \"Bad\",", text, StringComparison.Ordinal);
            // The swap happens after encoding. No other byte in the text has the value 1, so just
            // the mark becomes 0xFF, which cannot occur in UTF-8.
            var bytes = System.Text.Encoding.UTF8.GetBytes(json).Select(b => b == 1 ? (byte)0xFF : b).ToArray();

            var e = Assert.Throws<LevelFileException>(() => LevelFileReader.Read(bytes, "levels/bad.json"));

            Assert.Equal((line, column), (e.Line, e.Column));
            Assert.StartsWith($"levels/bad.json({line},{column}): malformed JSON: the text is not UTF-8: 0xFF here is no character", e.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void TheGameSkipsABrokenLevelWithALoggedError()
    {
        using var host = TestHost.Enter();
        var folder = Directory.CreateTempSubdirectory("levels-");
        try
        {
            File.WriteAllText(Path.Combine(folder.FullName, "01-good.json"), Level(Start));
            // The brace and the space are fine; the fault is at the n, which gives the (1,3)
            // expected below.
            File.WriteAllText(Path.Combine(folder.FullName, "02-broken.json"), "{ nope");
            File.WriteAllText(Path.Combine(folder.FullName, "03-good.json"), Level("""{"kind": "start", "x": 1, "y": 1}"""));
            File.WriteAllBytes(Path.Combine(folder.FullName, "04-not-utf8.json"), [.. System.Text.Encoding.UTF8.GetBytes("{\n  \"name\": \"caf"), 0xE9, .. System.Text.Encoding.UTF8.GetBytes("\",\n  \"objects\": []\n}\n")]);
            var errors = new List<string>();
            // Kept in a variable because the same delegate has to be handed to RemoveListener; the
            // log is shared, so a listener left there would go on collecting.
            Action<Tovenrik.Runtime.Diagnostics.LogEntry> listen = e => errors.Add(e.Message);
            Tovenrik.Runtime.Diagnostics.Log.AddListener(listen);
            try
            {
                var entries = LevelCatalog.ReadFolder(folder.FullName);
                // Broken files keep their entry and their place in name order; they drop out when
                // templates are made, which leaves two of four.
                Assert.Equal(["01-good.json", "02-broken.json", "03-good.json", "04-not-utf8.json"], entries.Select(e => Path.GetFileName(e.Path)));
                var templates = LevelCatalog.Templates(entries);
                Assert.Equal(2, templates.Count);
                Assert.Contains(errors, m => m.Contains("02-broken.json(1,3)", StringComparison.Ordinal));
                Assert.Contains(errors, m => m.Contains("04-not-utf8.json(2,15): malformed JSON: the text is not UTF-8: 0xE9 here", StringComparison.Ordinal));
            }
            finally
            {
                Tovenrik.Runtime.Diagnostics.Log.RemoveListener(listen);
            }
        }
        finally
        {
            folder.Delete(true);
        }
    }

    [Fact]
    public async Task ALevelFileThatIsANamedPipeIsSkippedByNameWithoutWaiting()
    {
        // Skipped, not failed, on systems where no pipe can be made.
        Assert.SkipUnless(SpecialFiles.CanMakePipes, "named pipes");
        var folder = Directory.CreateTempSubdirectory("levels-");
        try
        {
            File.WriteAllText(Path.Combine(folder.FullName, "01-good.json"), Level(Start));
            SpecialFiles.MakeNamedPipe(Path.Combine(folder.FullName, "02-pipe.json"));
            var ct = TestContext.Current.CancellationToken;
            // Opening a pipe that has no writer can block for good. The read therefore runs on
            // another thread, and the 30 s limit turns a hang into a failed test.
            var entries = await Task.Run(() => LevelCatalog.ReadFolder(folder.FullName), ct).WaitAsync(TimeSpan.FromSeconds(30), ct);

            Assert.NotNull(entries[0].Definition);
            // The refusal is kept as the entry's error, so the good file before it is read as
            // usual.
            var fault = entries[1].Error;
            Assert.NotNull(fault);
            Assert.Contains("02-pipe.json", fault.Message, StringComparison.Ordinal);
            Assert.Contains("a named pipe, not a regular file", fault.Message, StringComparison.Ordinal);
        }
        finally
        {
            folder.Delete(true);
        }
    }
}
