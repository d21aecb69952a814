/*
 * Compares what MakersReport.Read computes from three players' hand-written record files with
 * figures worked out by hand. A test builds its own RecordFixture on disk, in some cases adds to
 * or alters its files, reads the folders and asserts on the result; disposing the fixture deletes
 * its folder, so no state passes between tests. The expected numbers follow from the order and
 * times of the fixture's events, so a change there must be carried over here.
 */
using KitchenFling.Tools.Report;

namespace KitchenFling.Report.Tests;

/// <summary>The report's figures on three players whose records are known (see <see cref="RecordFixture"/>).</summary>
public sealed class ReportFiguresTests
{
    /// <summary>
    /// Level 1 has tries of 4.5, 6.25, 5, 1 and 2 seconds, so the median try is 4.5. Ann won on try
    /// 2 after 10.75 s and Ben on try 1 after 5 s: the seconds to win average the middle two
    /// (7.875), while the tries median takes the lower value, 1. On level 3 Ann's abandoned run
    /// counts as a try but has no time, which leaves Ben's 4 s alone.
    /// </summary>
    [Theory]
    [InlineData(1, RecordFixture.L1, 3, 5, 2, 1, 2, 1.0, 2.0, 4.5, 7.875)]
    [InlineData(2, RecordFixture.L2, 2, 4, 2, 1, 2, 1.0, 3.0, 5.5, 16.5)]
    [InlineData(3, RecordFixture.L3, 2, 2, 1, 1, 1, 1.0, 1.0, 4.0, 4.0)]
    public void EachLevelsFiguresAreTheOnesItsRecordsGive(int number, string id, long players, long tries, long wins, long firstTryWins, long playersWon, double triesMedian, double triesP90, double secondsPerTry, double secondsToWin)
    {
        using var fixture = new RecordFixture();
        var data = MakersReport.Read(fixture.Folders);

        var level = Assert.Single(data.Levels, l => l.Number == number);
        Assert.Equal(id, level.LevelId);
        Assert.Equal(players, level.Players);
        Assert.Equal(tries, level.Tries);
        Assert.Equal(wins, level.Wins);
        Assert.Equal(firstTryWins, level.FirstTryWins);
        Assert.Equal(playersWon, level.PlayersWon);
        Assert.Equal(triesMedian, level.TriesToWinMedian);
        Assert.Equal(triesP90, level.TriesToWinP90);
        Assert.Equal(secondsPerTry, level.SecondsPerTryMedian!.Value, 6);
        Assert.Equal(secondsToWin, level.SecondsToWinMedian!.Value, 6);
    }

    [Fact]
    public void TheFunnelCountsPlayersPerLevelInPlayOrderFromEveryServicesRecords()
    {
        using var fixture = new RecordFixture();
        var data = MakersReport.Read(fixture.Folders);

        Assert.Equal([1, 2, 3], data.Levels.Select(l => l.Number));
        Assert.Equal([3L, 2L, 2L], data.Levels.Select(l => l.Players));
        Assert.Equal(3, data.Players);
        // Cy's rotated and current files belong to one install, so facebook counts one player.
        Assert.Equal([("facebook", 1L), ("firebase-analytics", 2L)], data.Sources);
    }

    [Fact]
    public void RunsEndWhereTheirRecordsSayAndALeftRunOrALastLossIsCounted()
    {
        using var fixture = new RecordFixture();
        var levels = MakersReport.Read(fixture.Folders).Levels;

        var (one, two, three) = (levels[0], levels[1], levels[2]);
        Assert.Equal((2L, 1L, 1L, 1L, 0L), (one.EndWon, one.EndKnife, one.EndPot, one.EndOutOfBounds, one.EndLeft));
        // Both are Cy, whose only session ends on a loss. That loss has its own end record, so
        // EndLeft stays 0.
        Assert.Equal((1L, 1L), (one.PlayersLastLost, one.SessionsLeftAfterLoss));
        // Ben's first session stops on a level 2 loss, but he wins the level the next day, so he
        // is not a player whose last run was lost.
        Assert.Equal((2L, 1L, 1L, 1L, 0L), (two.EndWon, two.EndOutOfBounds, two.EndStuck, two.SessionsLeftAfterLoss, two.PlayersLastLost));
        Assert.Equal((1L, 1L, 1L, 1L), (three.EndWon, three.EndLeft, three.Hints, three.HintsCoins));
        Assert.Equal(0, levels.Sum(l => l.EndUnrecorded + l.EndOther));
        // One resting place per recorded end: 5 + 4 + 1. Ann's abandoned run on level 3 has none.
        Assert.Equal(10L, levels.Sum(l => l.Rested));
    }

    [Fact]
    public void SessionsSplitByTheirIdsDoubledEndRecordsCountOnceAndInterstitialsAreCountedPerSession()
    {
        using var fixture = new RecordFixture();
        var data = MakersReport.Read(fixture.Folders);

        Assert.Equal(4, data.Sessions.Sessions);
        Assert.Equal(2, data.Sessions.Shown);
        Assert.True(data.Sessions.Measured);
        Assert.Equal([(0L, 2L), (1L, 2L)], data.Sessions.Histogram);
        // Ben's first win has both of its lines, LevelEvent and RunEnded, copied unchanged.
        Assert.Equal(2, data.Duplicates);
        // The same win written again with a later frame and time is no identical copy; with no
        // open start before it, it is an unmatched end instead of another win.
        Assert.Equal(1, data.UnmatchedEnds);
        Assert.Equal(0, data.WithoutSession);
    }

    [Fact]
    public void BrokenLinesAreSkippedAndCountedPerFileWhileTheRestOfTheFileIsRead()
    {
        using var fixture = new RecordFixture();
        var data = MakersReport.Read(fixture.Folders);

        var ann = Assert.Single(data.Files, f => f.Path.Contains("ann", StringComparison.Ordinal));
        // The line cut short and the array both count as not JSON.
        Assert.Equal((1, 2, 0), (ann.InvalidText, ann.NotJson, ann.TooLong));
        Assert.Null(ann.Skipped);
        // Ann's level 3 start stands after those two lines, so the count reaches 2 only if reading
        // went on past them.
        Assert.Equal(2, data.Levels[2].Players);
        Assert.All(data.Files.Where(f => f != ann), f => Assert.Equal(0, f.InvalidText + f.NotJson + f.TooLong));
    }

    [Fact]
    public void ALineLongerThanTheLimitIsSkippedAndTheNextOneRead()
    {
        using var fixture = new RecordFixture();
        var file = Path.Combine(fixture.Root, "ben", "services", "firebase-analytics.jsonl");
        var lines = File.ReadAllLines(file).ToList();
        // The wrapper around the padding adds 10 bytes, which puts the line just over the limit.
        lines.Insert(3, "{\"pad\":\"" + new string('x', RecordLoader.MaxLineBytes) + "\"}");
        File.WriteAllLines(file, lines);

        var data = MakersReport.Read(fixture.Folders);

        Assert.Equal(1, Assert.Single(data.Files, f => f.Path == file).TooLong);
        Assert.Equal(2, data.Levels[0].Wins);
    }

    [Fact]
    public void APipeOrAFolderWhereARecordFileShouldBeIsSkippedUnopenedAndTheOthersAreRead()
    {
        if (!OperatingSystem.IsLinux())
        {
            Assert.Skip("named pipes are made with mkfifo here");
        }

        using var fixture = new RecordFixture();
        var pipe = Path.Combine(fixture.Root, "ben", "services", "firebase-analytics.jsonl.1");
        // Opening a pipe that has no writer blocks, so a reader that tried it would hang here.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [pipe]))
        {
            mkfifo.WaitForExit();
        }

        Directory.CreateDirectory(Path.Combine(fixture.Root, "ann", "services", "firebase-analytics.jsonl.2"));

        var data = MakersReport.Read(fixture.Folders);

        Assert.Contains("named pipe", Assert.Single(data.Files, f => f.Path == pipe).Skipped, StringComparison.Ordinal);
        Assert.Contains("folder", Assert.Single(data.Files, f => f.Path.EndsWith(".jsonl.2", StringComparison.Ordinal)).Skipped, StringComparison.Ordinal);
        Assert.Equal(3, data.Levels[0].Players);
    }

    [Fact]
    public void AFolderOfExportsIsSearchedAndAPatternMatchesFolderNamesWithoutReachingTheQueries()
    {
        // Quotes, a semicolon and brackets in a folder's name are only data: no path is ever part of a query's text.
        var root = Path.Combine(Path.GetTempPath(), "report-odd-" + Guid.NewGuid().ToString("N"), "it's; DROP TABLE \"records\" [1]");
        using var fixture = new RecordFixture(root);

        var whole = MakersReport.Read([Path.GetDirectoryName(root)!]);
        var pattern = MakersReport.Read([Path.Combine(root, "?e?"), Path.Combine(root, "a*")]);

        Assert.Equal(3, whole.Folders.Count);
        Assert.Equal(3, whole.Levels[0].Players);
        // The folders come back as ann, ben although the pattern for ben was given first.
        Assert.Equal([Path.Combine(root, "ann"), Path.Combine(root, "ben")], pattern.Folders);
        Assert.Equal(2, pattern.Levels[0].Players);
        // The fixture removes only its own root, so the parent is deleted here; Dispose then finds
        // nothing and swallows the resulting IOException.
        Directory.Delete(Path.GetDirectoryName(root)!, recursive: true);
    }
}
