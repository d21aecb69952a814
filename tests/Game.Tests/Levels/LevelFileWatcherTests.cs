/*
 * Checks when LevelFileWatcher.Poll reports a changed level file and what it reports. The
 * constructor writes two quiet levels to a temporary folder, Watcher reads that folder and wraps
 * the entries, and Run moves the clock on in frames and gathers the reloads. The tests first run
 * for a second on untouched files, then change something and run again, so the second run shows
 * the effect of that change. Time for the watcher is the shared _now, which no test waits for in
 * real time.
 */
using KitchenFling.Game.Flow;
using KitchenFling.Game.Flow.LevelFiles;

namespace KitchenFling.Game.Tests.Levels;

/// <summary>The watcher on a stepped clock: it is told the time, and files change between its polls.</summary>
public sealed class LevelFileWatcherTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case has its own folder and its own
    /// clock.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("kf-watch-");
    private readonly string _path;
    private readonly string _other;
    /// <summary>
    /// Carries on from one Run to the next; the watcher would otherwise see time jump back.
    /// </summary>
    private double _now;

    public LevelFileWatcherTests()
    {
        _path = Path.Combine(_dir.FullName, "01-quiet.json");
        _other = Path.Combine(_dir.FullName, "02-other.json");
        File.WriteAllText(_path, TestLevels.Quiet());
        File.WriteAllText(_other, TestLevels.Quiet());
    }

    public void Dispose() => _dir.Delete(recursive: true);

    [Fact]
    public void AChangedFileIsReadAgainWithinASecondAndOnce()
    {
        var watcher = Watcher();
        // The reloads of this first run are dropped: it gives the watcher a second on the
        // unchanged files before the edit.
        Run(watcher, 1.0);

        File.WriteAllText(_path, TestLevels.Quiet(""", {"kind": "coin", "x": 1, "y": 2}"""));
        var reloads = Run(watcher, 1.0);

        var reload = Assert.Single(reloads);
        Assert.Equal(0, reload.Index);
        Assert.Null(reload.Error);
        Assert.Single(reload.Definition!.Pieces.OfType<CoinPiece>());
        // The lower bound matters as much as the upper: a change is not read at once, which leaves
        // a writer time to finish.
        Assert.InRange(reload.At, 0.2, 0.8);
        Assert.Empty(Run(watcher, 3.0));
    }

    [Fact]
    public void AFileWrittenInTwoPartsIsReadOnceAndComplete()
    {
        var watcher = Watcher();
        Run(watcher, 1.0);
        var text = TestLevels.Quiet(""", {"kind": "coin", "x": 1, "y": 2}""");

        // The first half now, the rest 0.3 s later: the half alone is never read.
        File.WriteAllText(_path, text[..(text.Length / 2)]);
        // These 18 polls see a file that has changed but is not yet complete; the second write
        // must make the watcher wait anew.
        var first = Run(watcher, 0.3);
        File.AppendAllText(_path, text[(text.Length / 2)..]);
        var rest = Run(watcher, 2.0);

        Assert.Empty(first);
        var reload = Assert.Single(rest);
        Assert.Null(reload.Error);
        Assert.Single(reload.Definition!.Pieces.OfType<CoinPiece>());
    }

    [Fact]
    public void AFileThatNoLongerReadsIsReportedWithItsPositionedMessageAndReadAgainWhenMended()
    {
        var watcher = Watcher();
        Run(watcher, 1.0);

        // Turns one number into a text. The JSON stays well formed, so the error names the field
        // and its path and not a syntax fault.
        File.WriteAllText(_path, TestLevels.Quiet().Replace("\"x\": 3,", "\"x\": \"far\",", StringComparison.Ordinal));
        var broken = Assert.Single(Run(watcher, 1.0));
        Assert.Null(broken.Definition);
        Assert.StartsWith($"{_dir.Name}/01-quiet.json(8,46): ", broken.Error!.Message, StringComparison.Ordinal);
        Assert.Contains("$.objects[4].x: must be a number, not the text \"far\"", broken.Error.Message, StringComparison.Ordinal);

        // Mended back to what it was: that is news again after a fault.
        File.WriteAllText(_path, TestLevels.Quiet());
        var mended = Assert.Single(Run(watcher, 1.0));
        Assert.Null(mended.Error);
        Assert.NotNull(mended.Definition);
    }

    [Fact]
    public void AChangeThatLeavesTheLevelAsItWasIsNotReported()
    {
        var watcher = Watcher();
        Run(watcher, 1.0);

        // The comment line and the wider spacing change the bytes and the length, but the level
        // read from them is equal to the one before.
        File.WriteAllText(_path, "// the same level, spaced out\n" + TestLevels.Quiet().Replace(", ", ",   ", StringComparison.Ordinal));
        // The other file gets a new time and keeps its content, so a time stamp alone must not
        // count as news either.
        File.SetLastWriteTimeUtc(_other, DateTime.UtcNow.AddMinutes(1));

        Assert.Empty(Run(watcher, 2.0));
    }

    [Fact]
    public void ARemovedFileIsReportedAndTheOthersStillWatched()
    {
        var watcher = Watcher();
        Run(watcher, 1.0);

        // Both changes fall in the same run, so a missing file must not stop the poll from
        // reaching the next one; the reloads come in index order.
        File.Delete(_path);
        File.WriteAllText(_other, TestLevels.Quiet(""", {"kind": "coin", "x": 1, "y": 2}"""));
        var reloads = Run(watcher, 1.0);

        Assert.Equal([0, 1], reloads.Select(r => r.Index));
        Assert.Contains("cannot be read", reloads[0].Error!.Message, StringComparison.Ordinal);
        Assert.NotNull(reloads[1].Definition);
    }

    [Fact]
    public void ANamedPipeInPlaceOfAWatchedFileIsRefusedWithoutWaitingOnIt()
    {
        Assert.SkipUnless(SpecialFiles.CanMakePipes, "named pipes are made on Unix systems only");
        var watcher = Watcher();
        Run(watcher, 1.0);

        // File and pipe are exchanged between two polls, so the watcher finds the pipe under the
        // known name and never a missing file. A blocking open would hang the test here.
        File.Delete(_path);
        SpecialFiles.MakeNamedPipe(_path);
        var reload = Assert.Single(Run(watcher, 1.0));

        Assert.Null(reload.Definition);
        Assert.Contains("cannot be read", reload.Error!.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Entries come in file name order, which makes _path index 0 and _other index 1 in the
    /// reloads.
    /// </summary>
    private LevelFileWatcher Watcher() => new(LevelCatalog.ReadFolder(_dir.FullName));

    /// <summary>Polls every frame (60 a second) for <paramref name="seconds"/>; each reload with the seconds since the run began.</summary>
    private List<(int Index, LevelDefinition? Definition, LevelFileException? Error, double At)> Run(LevelFileWatcher watcher, double seconds)
    {
        var found = new List<(int, LevelDefinition?, LevelFileException?, double)>();
        var start = _now;
        // Rounded before the cast, because a product such as 0.3 * 60 may come out just under 18
        // and would lose a frame.
        for (var i = 0; i < (int)Math.Round(seconds * 60); i++)
        {
            _now += 1.0 / 60.0;
            foreach (var r in watcher.Poll(_now))
            {
                found.Add((r.Index, r.Definition, r.Error, _now - start));
            }
        }

        return found;
    }
}
