/*
 * Drives the report the way its command line does and checks what comes out: exit code, console
 * text, HTML page and the CSV beside it. Most tests go through Run, against a RecordFixture folder
 * that lives only for the test, so the output files land in that folder too. The last two tests
 * skip the page: one checks that RampTable.Read ties ramp rows to level ids, the other that
 * RampComparison.Judge finds the scale and marks outlying levels.
 */
using KitchenFling.Tools.Report;

namespace KitchenFling.Report.Tests;

/// <summary>The page and the CSV as the report writes them: the same for the same folders, escaped, one clear message on failure.</summary>
public sealed class ReportPageTests
{
    /// <summary>
    /// Arguments the parser refuses throw here with its own message, so a mistyped option in a test
    /// is not mistaken for a report that ran and returned a failure code.
    /// </summary>
    private static (int Code, string Output) Run(params string[] args)
    {
        var options = ReportOptions.Parse(args, out var error) ?? throw new InvalidOperationException(error);
        var output = new StringWriter();
        return (MakersReport.Run(options, output), output.ToString());
    }

    [Fact]
    public void TheSameFoldersGiveTheSamePageAndCsvWhateverTheOrderTheyAreNamedIn()
    {
        using var fixture = new RecordFixture();
        var first = Path.Combine(fixture.Root, "first.html");
        var second = Path.Combine(fixture.Root, "second.html");
        var f = fixture.Folders;

        Assert.Equal(0, Run("--out", first, f[0], f[1], f[2]).Code);
        // The first folder is named twice as well as out of order, so its records must not count
        // double either.
        Assert.Equal(0, Run("--out", second, f[2], f[0], f[1], f[0]).Code);

        // The two pages have different file names, so comparing bytes also demands that neither
        // the output name nor anything else particular to one run gets into the content.
        Assert.Equal(File.ReadAllBytes(first), File.ReadAllBytes(second));
        Assert.Equal(File.ReadAllBytes(Path.ChangeExtension(first, ".csv")), File.ReadAllBytes(Path.ChangeExtension(second, ".csv")));
    }

    [Fact]
    public void RatesShowTheirNumeratorAndDenominatorAndUnmeasuredCellsADash()
    {
        using var fixture = new RecordFixture();
        var page = Path.Combine(fixture.Root, "r.html");
        Assert.Equal(0, Run("--out", page, fixture.Root).Code);
        var html = File.ReadAllText(page);
        var csv = File.ReadAllLines(Path.ChangeExtension(page, ".csv"));

        // Two of five is 40.0% and two of three is 66.7%: the page rounds to one decimal and keeps
        // the counts beside the rate.
        Assert.Contains("<td>40.0% (2/5)</td>", html, StringComparison.Ordinal);
        Assert.Contains("<td>66.7% (2/3)</td>", html, StringComparison.Ordinal);
        // Level 3 had no loss, so no hint share of its hints is unmeasured, and its rewarded share of 1 hint is 0%; a
        // level without hints shows dashes for how they were paid.
        Assert.Contains("<td>0</td><td>0.0% (0/2)</td><td>\u2013</td><td>\u2013</td>", html, StringComparison.Ordinal);
        Assert.StartsWith("level_number,level_id,title,players,", csv[0], StringComparison.Ordinal);
        // By the header, the empty third field is the title. The CSV carries rates as plain
        // fractions: 2 of 5 is 0.4, and 1 of 3 is 0.3333, cut to four decimals.
        Assert.StartsWith("1,01-first.1111aaaa,,3,3,1,5,2,0.4,1,0.3333,2,1,2,", csv[1], StringComparison.Ordinal);
        // One header line and three level rows.
        Assert.Equal(4, csv.Length);
    }

    [Fact]
    public void TextFromTheRecordsIsEscapedOnThePageAndDefusedInTheCsv()
    {
        using var fixture = new RecordFixture();
        var file = Path.Combine(fixture.Root, "ann", "services", "firebase-analytics.jsonl");
        // One value with three hazards: a leading equals sign that a spreadsheet takes for a
        // formula, quotes that would end a CSV field, and a script tag that a browser would run.
        var evil = "=HYPERLINK(\"x\")<script>alert(1)</script>";
        var at = new DateTime(2026, 5, 3, 9, 0, 0, DateTimeKind.Utc);
        // The record is appended to a file the fixture already wrote, under level number 4, so the
        // hostile id gets a row of its own.
        File.AppendAllLines(file, [
            RecordFixture.Line(9000, at, new string('9', 32), RecordFixture.Ann, "logEvent", "LevelEvent", [("LevelProgressIndex", 4), ("LevelID", evil), ("LevelStatus", "Start"), ("LevelTime", 0.0)]),
        ]);
        var page = Path.Combine(fixture.Root, "r.html");

        Assert.Equal(0, Run("--out", page, fixture.Root).Code);

        var html = File.ReadAllText(page);
        Assert.DoesNotContain("<script>alert", html, StringComparison.Ordinal);
        Assert.Contains("&lt;script&gt;alert(1)&lt;/script&gt;", html, StringComparison.Ordinal);
        // Split returns one piece more than there are matches, so this demands exactly one raw
        // script tag: the page's own.
        Assert.Equal(1, html.Split("<script>").Length - 1);
        // The apostrophe in front stops the formula and the inner quotes are doubled as CSV
        // requires. The tag stays as it is, since angle brackets mean nothing in a CSV.
        Assert.Contains("'=HYPERLINK(\"\"x\"\")<script>", File.ReadAllText(Path.ChangeExtension(page, ".csv")), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("empty", "no data folder")]
    [InlineData("missing", "no data folder")]
    public void AFolderWithoutRecordsSaysSoInOneLineAndWritesNoPage(string what, string message)
    {
        var root = Path.Combine(Path.GetTempPath(), "report-none-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            // One case passes a folder that exists but holds nothing, the other a path that was
            // never created; both must end the same way.
            var folder = what == "empty" ? root : Path.Combine(root, "not-there");
            var page = Path.Combine(root, "r.html");

            var (code, output) = Run("--out", page, folder);

            Assert.Equal(1, code);
            Assert.Contains(message, output, StringComparison.Ordinal);
            // The page's folder does exist, so the missing page shows that the report stopped by
            // itself and not that a write failed.
            Assert.False(File.Exists(page));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void APageThatCannotBeWrittenIsOneMessageAndLeavesNoHalfFile()
    {
        using var fixture = new RecordFixture();
        var blocked = Path.Combine(fixture.Root, "blocked");
        // A plain file where a folder is needed makes the write fail without depending on
        // permissions.
        File.WriteAllText(blocked, "a file where the page's folder should be");

        var (code, output) = Run("--out", Path.Combine(blocked, "r.html"), fixture.Root);
        var (folderCode, folderOutput) = Run("--out", fixture.Root, fixture.Root);

        Assert.Equal((1, 1), (code, folderCode));
        Assert.Contains("error: cannot write", output, StringComparison.Ordinal);
        Assert.Contains("it is a folder", folderOutput, StringComparison.Ordinal);
        // Searches the whole tree, so a temporary file left beside either target would be found.
        Assert.Empty(Directory.GetFiles(fixture.Root, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void TheRampsRowsAreMatchedToLevelIdsThroughTheLevelsFolderAndJudged()
    {
        using var fixture = new RecordFixture();
        var levels = Path.Combine(fixture.Root, "levels");
        Directory.CreateDirectory(levels);
        const string levelJson = """{"name": "Tiny", "objects": [{"kind": "block", "x": 0, "y": -0.5, "w": 6, "h": 1}, {"kind": "start", "x": -2, "y": 0.5}, {"kind": "enemy", "type": "carrot", "x": 2, "y": 0.4}]}""";
        File.WriteAllText(Path.Combine(levels, "01-first.json"), levelJson);
        var entries = Game.Flow.LevelCatalog.ReadFolder(levels);
        var id = Game.Run.MarketingRun.LevelId(entries[0]);

        // Only the first row ends in a title, "Tiny", which matches the name inside the level
        // file. The second has none and must yield no entry, hence the single result below.
        var ramp = RampTable.Read("ramp 00   30/300  10.0%   lost  20  stuck 250  undecided   0   around 0/0   Tiny  FAIL\nramp 01   1/300", entries);

        Assert.Equal(new RampFigure(30, 300), Assert.Single(ramp).Value);
        Assert.Equal(id, ramp.Keys.Single());
        Assert.StartsWith("01-first.", id, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(15, 100, "agrees")]
    [InlineData(2, 100, "harder than the ramp says")]
    [InlineData(50, 100, "easier than the ramp says")]
    [InlineData(3, 10, null)]
    public void ALevelFarFromTheScaledRampAndBeyondChanceIsFlagged(long wins, long tries, string? verdict)
    {
        // Three levels set the scale (players win at five times the ramp's odds); the fourth, 10 of 300 on the ramp,
        // is judged against it: about 15% predicted.
        var levels = new List<LevelFigures>();
        // Odds are wins to losses. The first level has 50 to 250 on the ramp, 0.2, and 50 to 50
        // for players, 1.0: a factor of five. The fourth has 10 to 290, about 0.034; times five is
        // 0.17, or a 15% chance.
        foreach (var (w, t, r) in new[] { (50L, 100L, 50), (33L, 100L, 27), (20L, 100L, 14), (wins, tries, 10) })
        {
            levels.Add(new LevelFigures { Number = levels.Count + 1, LevelId = "l" + levels.Count, Players = t, Tries = t, Ended = t, Wins = w, Timed = t, PlayersWon = w, FirstTryWins = 0, Ramp = new RampFigure(r, 300) });
        }

        // Besides returning the scale, Judge leaves a Verdict on the levels in the list, which the
        // assertions below read.
        var scale = RampComparison.Judge(levels);

        // This holds in all four cases, so one level far off, such as 50 wins where 15 are
        // expected, must not drag the scale along.
        Assert.InRange(scale!.Value, 4.5, 5.5);
        // Drops the detail in brackets after the verdict. With 3 wins in 10 tries there must be no
        // verdict at all, and the null passes through to the comparison.
        Assert.Equal(verdict, levels[3].Verdict?.Text.Split(" (")[0]);
        Assert.All(levels.Take(3), l => Assert.False(l.Verdict!.Disagrees));
    }
}
