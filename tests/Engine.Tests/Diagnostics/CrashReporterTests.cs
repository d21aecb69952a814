/*
 * Drives a crash reporter against a temporary folder and reads back what it leaves there. One test
 * covers the normal path, with two reports at the same clock reading and a nested exception; the
 * other covers a target that cannot hold files, where the text goes to a fallback writer.
 * Exceptions are really thrown and caught through Thrown before they are reported. xUnit makes a
 * new instance for each test, so each has its own folder, made in the constructor and deleted in
 * Dispose.
 */
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime.Platform;

namespace Tovenrik.Runtime.Tests.Diagnostics;

public sealed class CrashReporterTests : IDisposable
{
    private static readonly HostSettings Host = new("Test Game", "test-game", "TESTGAME_DATA_DIR", "Test Game");
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"kf-crash-{Guid.NewGuid():N}");

    public CrashReporterTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Throws what the delegate makes and hands it back, since an exception gets its stack trace by
    /// being thrown, not by being constructed.
    /// </summary>
    private static Exception Thrown(Func<Exception> make)
    {
        try
        {
            throw make();
        }
        catch (Exception e)
        {
            return e;
        }
    }

    [Fact]
    public void ReportsOfTheSameMillisecondGetNamesOfTheirOwnAndTheWholeChain()
    {
        // The clock is set by hand so that both reports fall on 06:30:15.250 and ask for the same
        // file name.
        var clock = new ManualClock(new DateTime(2026, 12, 24, 6, 30, 15, 250, DateTimeKind.Utc));
        var reporter = new CrashReporter(_dir, Host, "2.3.4", () => "level 5, state Gameplay", clock, TextWriter.Null);
        // A tree rather than a plain chain: the aggregate holds two inner exceptions, and the
        // second has an inner one of its own.
        var e = Thrown(() => new AggregateException("two faults", new InvalidOperationException("first"), new ArgumentException("second", new FormatException("deepest"))));

        var first = reporter.Report(e, "Thing.OnUpdate");
        var second = reporter.Report(e, "Thing.OnUpdate");

        // In ordinal order '-' sorts before '.', so the second report, ending in -2.log, comes
        // first and files[1] is the first report.
        var files = Directory.GetFiles(_dir).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(new[] { "exception-20261224T063015.250Z-2.log", "exception-20261224T063015.250Z.log" }, files);
        Assert.EndsWith("exception-20261224T063015.250Z.log", first, StringComparison.Ordinal);
        Assert.EndsWith("-2.log", second, StringComparison.Ordinal);
        var text = File.ReadAllText(Path.Combine(_dir, files[1]!));
        Assert.Contains("Test Game exception report", text, StringComparison.Ordinal);
        Assert.Contains("time: 2026-12-24T06:30:15.250Z", text, StringComparison.Ordinal);
        Assert.Contains("version: 2.3.4", text, StringComparison.Ordinal);
        Assert.Contains("state: level 5, state Gameplay", text, StringComparison.Ordinal);
        Assert.Contains("caught in: Thing.OnUpdate", text, StringComparison.Ordinal);
        // IndexOf gives -1 for a missing name, so presence is checked first; ascending positions
        // then show that outer exceptions are written before the ones they hold.
        var order = new[] { "AggregateException", "InvalidOperationException: first", "ArgumentException: second", "FormatException: deepest" }
            .Select(s => text.IndexOf(s, StringComparison.Ordinal)).ToArray();
        Assert.All(order, i => Assert.True(i >= 0));
        Assert.Equal(order.Order(), order);
        Assert.Equal(2, reporter.ReportsWritten);
    }

    [Fact]
    public void AFolderThatCannotTakeTheReportSendsItToTheFallbackAndSaysSo()
    {
        // A regular file stands where the folder should be, so no report can be created beneath
        // it.
        var notAFolder = Path.Combine(_dir, "file");
        File.WriteAllText(notAFolder, "x");
        var fallback = new StringWriter();
        var reporter = new CrashReporter(notAFolder, Host, "1.0", null, new ManualClock(), fallback);

        // The null place is what makes the report say "the main loop" below.
        var line = reporter.Report(Thrown(() => new InvalidOperationException("boom")), null);

        Assert.StartsWith("no report could be written to", line, StringComparison.Ordinal);
        Assert.Contains("InvalidOperationException: boom", fallback.ToString(), StringComparison.Ordinal);
        Assert.Contains("caught in: the main loop", fallback.ToString(), StringComparison.Ordinal);
        // The two counters part here: an exception counts as seen even if no file was written for
        // it.
        Assert.Equal(0, reporter.ReportsWritten);
        Assert.Equal(1, reporter.ExceptionsSeen);
    }
}
