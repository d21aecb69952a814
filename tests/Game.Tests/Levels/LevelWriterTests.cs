/*
 * Pins the text form of a level: reading and writing must be inverse, each piece has one canonical
 * line, and an edit touches only that line. The tests go from text through the reader to a
 * document, change copies of it with WithPiece or a with expression, and compare what is written
 * back. They also cover the proof mark, which ties a level's pieces and solution to a hash and is
 * written only while it still matches them. Shipped levels serve as real data, and EveryKind
 * supplies the fields and escapes in one level.
 */
using System.Numerics;
using KitchenFling.Game.Flow;
using KitchenFling.Game.Flow.LevelFiles;

namespace KitchenFling.Game.Tests.Levels;

public sealed class LevelWriterTests
{
    /// <summary>Every kind with every field away from its default, names, decoys, angles, a text that needs escapes.</summary>
    private const string EveryKind = """
        {
          "name": "Every \"kind\" \\ café",
          "objects": [
            {"kind": "block", "name": "floor", "look": "wall", "x": 0, "y": -0.5, "angle": 3, "w": 9.4, "h": 1},
            {"kind": "start", "x": -3.5, "y": 0.45},
            {"kind": "enemy", "type": "leek", "x": 1, "y": 0.8, "angle": -10},
            {"kind": "knife", "x": 1.2, "y": 0, "decoy": true},
            {"kind": "blender", "name": "b", "x": 2, "y": 0},
            {"kind": "pot", "x": 3, "y": 0, "angle": 180},
            {"kind": "fan", "name": "f", "x": -1, "y": 0, "angle": -90, "length": 3.5, "width": 1, "minForce": -0.2, "maxForce": 0.5, "isRunningDefault": false, "curve": [[0, 1], [0.25, 0.5], [1, -0.1]]},
            {"kind": "jelly", "x": 0, "y": 3, "angle": 15, "w": 1.8, "Force": 6.5},
            {"kind": "shelf", "name": "s", "x": 2, "y": 3, "w": 2, "h": 0.25, "hinge": "right", "isRunningDefault": false, "fallAngle": 45.5},
            {"kind": "button", "x": -4, "y": 3, "angle": 90, "target": "f"},
            {"kind": "button", "x": -4, "y": 4, "target": "s", "decoy": true},
            {"kind": "coin", "x": 0.125, "y": 2.0000002}
          ],
          "solution": [
            {"t": 0.3, "type": "down", "x": 0.2341, "y": 0.5},
            {"t": 0.4, "type": "move", "x": 0.5, "y": 0.5},
            {"t": 0.55, "type": "up"}
          ]
        }

        """;

    /// <summary>
    /// Only file names are passed, in ordinal order, so test names and their order do not depend on
    /// where the folder lies or on the culture. Each test joins the folder on again.
    /// </summary>
    public static TheoryData<string> ShippedLevels => new(Directory.GetFiles(LevelCatalog.DefaultFolder, "*.json").Order(StringComparer.Ordinal).Select(Path.GetFileName)!);

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void EveryShippedLevelReadAndWrittenAgainIsTheSameBytes(string name)
    {
        var path = Path.Combine(LevelCatalog.DefaultFolder, name);
        var bytes = File.ReadAllBytes(path);

        var level = LevelDocument.Read(path);

        // The text comparison comes first because its failure shows a readable difference; the
        // byte comparison after it is the exact one.
        Assert.Equal(System.Text.Encoding.UTF8.GetString(bytes), level.ToText());
        Assert.Equal(bytes, LevelWriter.WriteUtf8(level));
        Assert.True(level.IsProven, $"{name} carries no matching proof mark");
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void MovingOnePieceChangesOnlyThatPiecesLine(string name)
    {
        var proven = LevelDocument.Read(Path.Combine(LevelCatalog.DefaultFolder, name));
        // The mark is the third line, after the opening brace and the name. The removal at index 2
        // below relies on that.
        Assert.StartsWith("  \"proof\": ", proven.ToText().Split('\n')[2], StringComparison.Ordinal);
        // The copy without a mark shows the plain case; the proven one shows that losing the mark
        // removes one line and shifts the rest without altering them.
        foreach (var level in new[] { proven with { Proof = null }, proven })
        {
            var before = level.ToText().Split('\n').ToList();
            if (level.IsProven)
            {
                // The edit clears the mark: its line goes, and nothing else moves.
                before.RemoveAt(2);
            }

            for (var i = 0; i < level.Pieces.Count; i++)
            {
                var piece = level.Pieces[i];
                // WithPiece returns a new document and leaves the level as it was, so each move is
                // compared with the same starting text and moves do not add up.
                var moved = level.WithPiece(i, piece with { Position = piece.Position + new Vector2(0.1f, -0.05f) });

                var after = moved.ToText().Split('\n');

                Assert.False(moved.IsProven);
                Assert.Equal(before.Count, after.Length);
                // LineOfPiece counts from 1 and the array from 0. It is asked about the moved
                // document, whose mark is no longer written, so its numbers fit the shortened
                // list. Exactly one index may differ.
                Assert.Equal([LevelWriter.LineOfPiece(moved, i) - 1], Enumerable.Range(0, after.Length).Where(l => before[l] != after[l]));
                // PieceLine gives the bare object, so the comma between pieces is added here for
                // all but the last, and Trim takes off the indentation.
                Assert.Equal(LevelWriter.PieceLine(moved.Pieces[i]) + (i < level.Pieces.Count - 1 ? "," : string.Empty), after[LevelWriter.LineOfPiece(moved, i) - 1].Trim());
            }
        }
    }

    [Fact]
    public void EveryKindAndFieldReadsBackAsWritten()
    {
        var level = LevelFileReader.Read(EveryKind, "every.json").ToDocument();

        var text = level.ToText();
        var again = LevelFileReader.Read(text, "every.json").ToDocument();

        // The literal takes its line endings from the source file, while the writer uses only
        // "\n", so they are made equal first.
        Assert.Equal(EveryKind.ReplaceLineEndings("\n"), text);
        // These are two separate reads, so they are equal only if documents compare by content.
        Assert.Equal(level, again);
        Assert.Equal(text, again.ToText());
        var fan = again.Pieces.OfType<FanPiece>().Single();
        Assert.Equal([new Vector2(0, 1), new Vector2(0.25f, 0.5f), new Vector2(1, -0.1f)], fan.Curve.Keys.Select(k => new Vector2(k.Time, k.Value)));
        // This is the float right after 2, so a writer that rounded to fewer digits would read
        // back as 2.
        Assert.Equal(2.0000002f, again.Pieces.OfType<CoinPiece>().Single().Position.Y);
        Assert.Equal("Every \"kind\" \\ café", again.Name);
    }

    /// <summary>
    /// Each row pairs a loosely written piece with its canonical line. Missing fields are filled
    /// with their defaults, such as a shelf's h of 0.3, and fields come in a fixed order. Numbers
    /// are shortened, so 1.50 becomes 1.5, 1e0 becomes 1 and -0.0 becomes 0. An angle of 0 and a
    /// false decoy are left out.
    /// </summary>
    [Theory]
    [InlineData("""{"kind": "shelf", "x": 2, "y": 3, "w": 2, "isRunningDefault": true}""", """{"kind": "shelf", "x": 2, "y": 3, "w": 2, "h": 0.3, "hinge": "left", "isRunningDefault": true, "fallAngle": 80}""")]
    [InlineData("""{"kind": "fan", "x": 0, "y": 0, "length": 3, "minForce": 0, "maxForce": 0.5, "isRunningDefault": true}""", """{"kind": "fan", "x": 0, "y": 0, "length": 3, "width": 1.6, "minForce": 0, "maxForce": 0.5, "isRunningDefault": true, "curve": [[0, 1], [1, 0]]}""")]
    [InlineData("""{"kind": "jelly", "Force": 4, "y": 0.2, "x": 1.50}""", """{"kind": "jelly", "x": 1.5, "y": 0.2, "w": 2, "Force": 4}""")]
    [InlineData("""{"x": -0.0, "y": 1e0, "kind": "coin", "angle": 0, "decoy": false}""", """{"kind": "coin", "x": 0, "y": 1}""")]
    [InlineData("""{"kind": "block", "x": 3, "y": 1, "w": 1, "h": 0.1}""", """{"kind": "block", "look": "counter", "x": 3, "y": 1, "w": 1, "h": 0.1}""")]
    public void APieceIsWrittenInItsOneFormWithEveryFieldOfItsKind(string given, string canonical)
    {
        // Floor, start and enemy are objects 0 to 2 and make the level complete enough to read, so
        // the given piece is number 3.
        var text = "{\"name\": \"x\", \"objects\": [{\"kind\": \"block\", \"x\": 0, \"y\": -0.5, \"w\": 9, \"h\": 1}, {\"kind\": \"start\", \"x\": 0, \"y\": 1}, {\"kind\": \"enemy\", \"type\": \"orange\", \"x\": -3, \"y\": 0.4}, "
            + given + "]}";

        var level = LevelFileReader.Read(text, "x.json").ToDocument();

        Assert.Equal(canonical, LevelWriter.PieceLine(level.Pieces[3]));
    }

    [Fact]
    public void TheProofMarkCountsOnlyWhileItMatchesTheContentAndAStaleOneIsLeftOut()
    {
        var level = LevelFileReader.Read(EveryKind, "every.json").ToDocument();
        Assert.False(level.IsProven);
        Assert.DoesNotContain("\"proof\"", level.ToText(), StringComparison.Ordinal);

        var proven = level.AsProven();
        Assert.True(proven.IsProven);
        Assert.Matches("^sha256:[0-9a-f]{64}$", proven.Proof);
        var read = LevelFileReader.Read(proven.ToText(), "every.json").ToDocument();
        Assert.True(read.IsProven);
        Assert.StartsWith($"{{\n  \"name\": \"Every \\\"kind\\\" \\\\ café\",\n  \"proof\": \"{proven.Proof}\",\n  \"objects\": [\n", proven.ToText(), StringComparison.Ordinal);

        // A new name keeps the proof; any change of a piece or of the solution clears it.
        Assert.True((proven with { Name = "Renamed" }).IsProven);
        var coin = proven.Pieces[^1];
        // Each edit changes one thing that the mark covers: the coin by 0.001, the floor's angle
        // from 3 to 4, the number of pieces, the steps of the solution, or its presence. The floor
        // was no decoy before, so only its angle differs.
        var edits = new[]
        {
            proven.WithPiece(proven.Pieces.Count - 1, coin with { Position = coin.Position + new Vector2(0f, 0.001f) }),
            proven.WithPiece(0, proven.Pieces[0] with { Decoy = false, Angle = 4 }),
            proven with { Pieces = proven.Pieces.Take(proven.Pieces.Count - 1).ToArray() },
            proven with { Solution = new Tovenrik.Runtime.Input.InputScriptParser().Parse("""[{"t": 0.3, "type": "down", "x": 0.2341, "y": 0.5}, {"t": 0.6, "type": "up"}]""", "s") },
            proven with { Solution = null },
        };
        foreach (var edit in edits)
        {
            Assert.False(edit.IsProven);
            // A with expression copies the old mark along. It is therefore not erased but stale:
            // IsProven turns false because the content no longer matches, and the writer leaves it
            // out.
            Assert.Equal(proven.Proof, edit.Proof);
            Assert.DoesNotContain("\"proof\"", edit.ToText(), StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// The rows fail for different reasons: too few digits, a wrong prefix before a full 64 digits,
    /// and a number where a text is due.
    /// </summary>
    [Theory]
    [InlineData("\"proof\": \"sha256:abc\"", "$.proof", "a proof mark is \"sha256:\" and 64 hex digits")]
    [InlineData("\"proof\": \"md5:0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef\"", "$.proof", "a proof mark is \"sha256:\"")]
    [InlineData("\"proof\": 5", "$.proof", "must be a text, not the number 5")]
    public void AMalformedProofMarkIsAPositionedFault(string member, string path, string fault)
    {
        var text = EveryKind.Replace("\n  \"objects\"", "\n  " + member + ",\n  \"objects\"", StringComparison.Ordinal);

        var e = Assert.Throws<LevelFileException>(() => LevelFileReader.Read(text, "every.json"));

        Assert.Equal(path, e.JsonPath);
        Assert.Contains(fault, e.Message, StringComparison.Ordinal);
        Assert.Equal(3, e.Line);
    }

    [Fact]
    public void AProofMarkWithoutASolutionIsAFault()
    {
        var level = LevelFileReader.Read(EveryKind, "every.json").ToDocument().AsProven();
        var text = level.ToText();
        // Cuts from the comma before the solution to the end and closes the object again, so the
        // text stays valid JSON and still carries its mark.
        var cut = text[..text.IndexOf(",\n  \"solution\"", StringComparison.Ordinal)] + "\n}\n";

        var e = Assert.Throws<LevelFileException>(() => LevelFileReader.Read(cut, "every.json"));

        Assert.Equal("$.proof", e.JsonPath);
        Assert.Contains("a proof mark without the solution it was proven with", e.Fault, StringComparison.Ordinal);
    }

    [Fact]
    public void ADocumentIsCheckedByTheReaderAndAFaultNamesItsPiece()
    {
        var level = LevelFileReader.Read(EveryKind, "every.json").ToDocument();
        var jelly = level.Pieces.OfType<JellyPiece>().Single();
        var index = level.Pieces.ToList().IndexOf(jelly);

        // Setting the force to 80 raises nothing by itself; the range is enforced when Check puts
        // the document through the reader's rules.
        var e = Assert.Throws<LevelFileException>(() => level.WithPiece(index, jelly with { Force = 80 }).Check("every.json"));

        Assert.Equal(index, LevelDocument.PieceIndexOf(e));
        // The reported line is where the writer would put the piece, so a fault in an unsaved
        // document can still be placed.
        Assert.Equal(LevelWriter.LineOfPiece(level, index), e.Line);
        Assert.Equal($"$.objects[{index}].Force", e.JsonPath);
        // A path that stops at the list, without an index, belongs to no single piece and gives
        // null.
        Assert.Null(LevelDocument.PieceIndexOf(new LevelFileException("every.json", 3, 14, "$.objects", "no enemy")));
        Assert.Equal(level.Pieces.Count, level.Check("every.json").Pieces.Count);
    }

    [Fact]
    public void SavingReplacesTheFileWithTheCanonicalText()
    {
        var folder = Directory.CreateTempSubdirectory("level-save-");
        try
        {
            var path = Path.Combine(folder.FullName, "01-every.json");
            // The file starts with other content, so the test shows that saving replaces it.
            File.WriteAllText(path, "{\"name\": \"old\", \"objects\": []}");
            var level = LevelFileReader.Read(EveryKind, "every.json").ToDocument().AsProven();

            level.Save(path);

            Assert.Equal(level.ToText(), File.ReadAllText(path));
            // Nothing but the level itself may remain in the folder, so a save must not leave a
            // helper file behind.
            Assert.Equal([path], Directory.GetFiles(folder.FullName));
            Assert.True(LevelDocument.Read(path).IsProven);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
