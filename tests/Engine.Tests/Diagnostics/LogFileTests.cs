/*
 * Puts the log file through the conditions it must survive: a full disk, a path that is no regular
 * file, several writers at once, rotation by size, a line cut by a crash, loose permissions and a
 * path that cannot be opened at first. Each test writes through LogFile and then reads the file
 * itself, along with the error writer where failures are announced. Writing to a log must not
 * throw, block or flood that writer, so the tests count its lines. Files live in a folder of each
 * test's own, and a log is disposed before the folder is deleted.
 */
using Tovenrik.Runtime.Diagnostics;

namespace Tovenrik.Runtime.Tests.Diagnostics;

public sealed class LogFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"kf-logfile-{Guid.NewGuid():N}");

    public LogFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Drops empty entries, so the line break at the end does not count as a line.
    /// </summary>
    private static string[] Lines(StringWriter w) => w.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void AFullDiskCostsOneLineAndNeverThrows()
    {
        // Declared before the log so that it is disposed after it: the log must let go of its file
        // before the disk goes away.
        using var disk = SmallDisk.TryMount();
        Assert.SkipWhen(disk is null, "needs a small disk of its own (root, and leave to mount a tmpfs)");
        var path = Path.Combine(disk!.Path, "game.log");
        var errors = new StringWriter();
        using var file = new LogFile(path, errors);
        disk.Fill();

        // Three times the retry interval, so that attempts to write again also fall in the full
        // period and still add no second warning.
        for (var i = 0; i < LogFile.RetryEvery * 3; i++)
        {
            file.WriteLine($"line {i} {new string('x', 100)}");
        }

        var line = Assert.Single(Lines(errors));
        Assert.StartsWith($"[warning] cannot write the log file {path}", line, StringComparison.Ordinal);
        Assert.Contains("standard error only", line, StringComparison.Ordinal);

        // Room again: the file is written once more, and no line starts glued to one the full disk cut.
        disk.Empty();
        // A failed log tries again after a number of calls, not after a time, so RetryEvery lines
        // are enough to reach one attempt.
        for (var i = 0; i < LogFile.RetryEvery; i++)
        {
            file.WriteLine("after");
        }

        Assert.True(file.IsWriting);
        // Lines from before and after the gap may both be there, and lines lost in between are not
        // asked for.
        Assert.All(File.ReadAllLines(path), l => Assert.True(l.StartsWith("line ", StringComparison.Ordinal) || l == "after", l));
    }

    /// <summary>
    /// The first value picks the case in the switch below, the second is the reason expected in the
    /// warning. A new row needs a case there, or it falls to the default, the link to nothing.
    /// </summary>
    public static TheoryData<string, string> NotFiles => new()
    {
        { "a named pipe", "a named pipe, not a regular file" },
        { "a device", "a character device, not a regular file" },
        { "a link to a file", "a symbolic link, which is not followed here" },
        { "a link to nothing", "a symbolic link, which is not followed here" },
    };

    [Theory]
    [MemberData(nameof(NotFiles))]
    public async Task ALogPathThatIsNotARegularFileIsRefusedWithOneLineAndNothingBlocks(string what, string refusal)
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "Linux special files");
        var path = Path.Combine(_dir, "game.log");
        var target = Path.Combine(_dir, "someone-elses-file");
        // Stands for a file the log has no business with; its text is compared at the end to show
        // that nothing was written through the link.
        File.WriteAllText(target, "keep\n");
        switch (what)
        {
            case "a named pipe":
                SpecialFiles.MakeNamedPipe(path);
                break;
            case "a device":
                path = "/dev/null";
                break;
            case "a link to a file":
                SpecialFiles.MakeLink(path, target);
                break;
            default:
                // The link points at a name that does not exist. An open that followed it would
                // create that file, which the last assertion looks for.
                SpecialFiles.MakeLink(path, Path.Combine(_dir, "made-through-the-link"));
                break;
        }

        var errors = new StringWriter();
        var ct = TestContext.Current.CancellationToken;
        // Opening a pipe that has no reader can block for good, so the work runs on another thread
        // and the wait gives up after 30 seconds instead of hanging the test run.
        await Task.Run(
            () =>
            {
                using var file = new LogFile(path, errors);
                // Twice the retry interval, so the path is refused again on a retry without a
                // second line in the errors.
                for (var i = 0; i < LogFile.RetryEvery * 2; i++)
                {
                    file.WriteLine($"line {i}");
                }

                Assert.False(file.IsWriting);
            },
            ct).WaitAsync(TimeSpan.FromSeconds(30), ct);

        var line = Assert.Single(Lines(errors));
        Assert.Contains($"cannot open the log file {path}: {refusal}", line, StringComparison.Ordinal);
        Assert.Equal("keep\n", File.ReadAllText(target));
        Assert.False(File.Exists(Path.Combine(_dir, "made-through-the-link")));
    }

    [Fact]
    public void SeveralwritersAtOnceLoseAndMixNoLine()
    {
        var path = Path.Combine(_dir, "game.log");
        const int writers = 4;
        const int perWriter = 2000;
        var errors = new StringWriter();
        // Four separate logs on one path, not one shared object. About 8000 lines of some 220
        // bytes make under 2 MB, far below the 64 MiB limit, so no rotation disturbs the count.
        var files = Enumerable.Range(0, writers).Select(_ => new LogFile(path, errors, maxBytes: 64L * 1024 * 1024)).ToArray();
        Parallel.For(0, writers, w =>
        {
            for (var i = 0; i < perWriter; i++)
            {
                // Each writer fills its lines with a letter of its own, so a line mixed from two
                // writers cannot match the expected text.
                files[w].WriteLine($"writer {w} line {i} {new string((char)('a' + w), 200)}");
            }
        });
        foreach (var f in files)
        {
            f.Dispose();
        }

        Assert.Empty(errors.ToString());
        var lines = File.ReadAllLines(path);
        Assert.Equal(writers * perWriter, lines.Length);
        for (var w = 0; w < writers; w++)
        {
            // Writers may interleave freely, but the lines of each one must be complete and in the
            // order it wrote them.
            var mine = lines.Where(l => l.StartsWith($"writer {w} ", StringComparison.Ordinal)).ToList();
            Assert.Equal(Enumerable.Range(0, perWriter).Select(i => $"writer {w} line {i} {new string((char)('a' + w), 200)}"), mine);
        }
    }

    [Fact]
    public void TheLogIsRotatedBySizeAndKeepsAFewOldFiles()
    {
        var path = Path.Combine(_dir, "game.log");
        var errors = new StringWriter();
        // A line is 49 characters and a line break, so about 20 fit in 1000 bytes, and 100 lines
        // force several rotations with two old files kept.
        using (var file = new LogFile(path, errors, maxBytes: 1000, keep: 2))
        {
            for (var i = 0; i < 100; i++)
            {
                file.WriteLine($"line {i:000} {new string('x', 40)}");
            }
        }

        Assert.Empty(errors.ToString());
        Assert.False(File.Exists(path + ".3"));
        // A higher suffix is older: .2, then .1, then the live file, which gives the lines in the
        // order they were written.
        var kept = new[] { path + ".2", path + ".1", path }.Select(File.ReadAllLines).ToArray();
        Assert.All(new[] { path, path + ".1", path + ".2" }, f => Assert.InRange(new FileInfo(f).Length, 1, 1000));

        // Oldest first across the kept files, the newest line last, every line whole.
        var all = kept.SelectMany(l => l).ToList();
        Assert.Equal("line 099 " + new string('x', 40), all[^1]);
        var numbers = all.Select(l => int.Parse(l.AsSpan(5, 3), System.Globalization.CultureInfo.InvariantCulture)).ToList();
        // How many lines survive is left open, but they must be the last ones without a gap: if 60
        // are kept, they run from 40 to 99.
        Assert.Equal(Enumerable.Range(100 - numbers.Count, numbers.Count), numbers);
    }

    [Fact]
    public void ALogCutMidLineByACrashGetsItsNextLineOnALineOfItsOwn()
    {
        var path = Path.Combine(_dir, "game.log");
        // The text ends without a line break, as after a crash in the middle of a write. The log
        // has to end that line before adding its own first one.
        File.WriteAllText(path, "[info] [frame 1] whole\n[info] [frame 2] cut mi");
        using (var file = new LogFile(path, TextWriter.Null))
        {
            file.WriteLine("[info] [frame 0] next run");
            file.WriteLine("[info] [frame 1] and on");
        }

        Assert.Equal(["[info] [frame 1] whole", "[info] [frame 2] cut mi", "[info] [frame 0] next run", "[info] [frame 1] and on"], File.ReadAllLines(path));
    }

    [Fact]
    public void TheLogIsPrivateAndAnOlderReadableOneBecomesSo()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        // The folder "new" does not exist yet, so the log has to make it, and its mode is checked
        // as well as the file's.
        var fresh = Path.Combine(_dir, "new", "game.log");
        using (var file = new LogFile(fresh, TextWriter.Null))
        {
            file.WriteLine("x");
        }

        var old = Path.Combine(_dir, "old.log");
        File.WriteAllText(old, "from an older version\n");
        // Readable by everyone (0644) to begin with; opening it as a log has to narrow it to the
        // owner (0600).
        File.SetUnixFileMode(old, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        using (var file = new LogFile(old, TextWriter.Null))
        {
            file.WriteLine("x");
        }

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(fresh));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(fresh)!));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(old));
    }

    [Fact]
    public void AFileThatCannotBeOpenedIsTriedAgainAndThenWritten()
    {
        var path = Path.Combine(_dir, "game.log");
        // A folder at the log's own path makes the open fail, and deleting it later clears the
        // obstacle.
        Directory.CreateDirectory(path);
        var errors = new StringWriter();
        using var file = new LogFile(path, errors);
        file.WriteLine("lost while the path is a folder");
        Assert.False(file.IsWriting);

        Directory.Delete(path);
        // One full retry interval, so the log must have reopened by the end, whichever of these
        // lines triggered it.
        for (var i = 0; i < LogFile.RetryEvery; i++)
        {
            file.WriteLine($"line {i}");
        }

        Assert.True(file.IsWriting);
        file.WriteLine("after");
        // Closes the log before the file is read. The using declaration disposes it a second time,
        // so Dispose has to bear being called twice.
        file.Dispose();
        var lines = Lines(errors);
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("[warning] cannot open the log file", lines[0], StringComparison.Ordinal);
        Assert.StartsWith("[info] the log file", lines[1], StringComparison.Ordinal);
        var written = File.ReadAllLines(path);
        Assert.Equal("after", written[^1]);
        // Lines given while the file is closed are dropped, not kept for later.
        Assert.DoesNotContain("lost while the path is a folder", written);
    }
}
