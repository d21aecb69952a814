/*
 * Drives a ProgressBar with a ManualClock, so elapsed time comes from Advance and not from the
 * speed of the machine, and compares the text it wrote. Play does a whole run for the pipe and
 * terminal tests; the others call the bar directly.
 */
using KitchenFling.Tools.Progress;
using Tovenrik.Runtime;

namespace KitchenFling.App.Tests;

/// <summary>Progress of long work: a bar redrawn in place on a terminal, plain lines on a pipe, with the time left.</summary>
public sealed class ProgressBarTests
{
    /// <summary>
    /// With the defaults, 100 reports half a second apart take 50 s. Halfway through, Line writes a
    /// foreign line, to show how the bar makes room for it.
    /// </summary>
    private static (string Text, ManualClock Clock) Play(bool terminal, int total = 100, double secondsEach = 0.5)
    {
        var clock = new ManualClock();
        var output = new StringWriter();
        var bar = new ProgressBar(output, "soak", total, "runs", terminal, clock, width: 100);
        for (var i = 1; i <= total; i++)
        {
            clock.Advance(secondsEach);
            bar.Report(i, $"{i * 3} frames");
            if (i == total / 2)
            {
                bar.Line("a line of the tool's own output");
            }
        }

        bar.Finish();
        return (output.ToString(), clock);
    }

    [Fact]
    public void OnAPipeTheProgressIsPlainLinesAtEachTenthWithTheTimeLeftAndNoControlCodes()
    {
        var (text, _) = Play(terminal: false);
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);

        Assert.DoesNotContain(text, c => char.IsControl(c) && c != '\n');
        // Ten lines of progress, one per tenth, and the foreign line. The first comes after 10
        // runs in 5 s, which leaves 90 runs at 0.5 s, or 45 s.
        Assert.Equal(11, lines.Length);
        Assert.Equal("soak: 10/100 runs (10%), 30 frames, about 45 s left", lines[0]);
        Assert.Contains("a line of the tool's own output", lines);
        Assert.Equal("soak: 100/100 runs (100%), 300 frames, done in 50 s", lines[^1]);
    }

    [Fact]
    public void OnATerminalTheBarIsRedrawnInPlaceAndOtherOutputPushesItDown()
    {
        var (text, _) = Play(terminal: true);
        var redraws = text.Split('\r');

        Assert.Contains("\u001b[K", text, StringComparison.Ordinal);
        Assert.Contains(redraws, r => r.StartsWith("soak [##############", StringComparison.Ordinal) && r.Contains("50/100 runs (50%) about 25 s left", StringComparison.Ordinal));
        Assert.Contains("\r\u001b[Ka line of the tool's own output\n\rsoak [", text, StringComparison.Ordinal);
        Assert.EndsWith("\r\u001b[K", text, StringComparison.Ordinal);
        // Without the erase code a redraw must stay under the width of 100, or the terminal would
        // wrap it and the carriage return would no longer reach its start.
        Assert.All(redraws, r => Assert.True(r.Replace("\u001b[K", string.Empty, StringComparison.Ordinal).TrimEnd('\n').Length < 100, r));
    }

    [Fact]
    public void TheBarIsRedrawnAtMostTenTimesASecondButAlwaysAtTheEnd()
    {
        var (text, _) = Play(terminal: true, total: 1000, secondsEach: 1.0 / 64);

        // 1000 reports over 15.6 s: one draw every 0.1 s (and the first and the last), not one per report.
        var draws = text.Split('\r').Count(r => r.StartsWith("soak [", StringComparison.Ordinal));
        // Reports come every 1/64 s, so a gap of at least 0.1 s means every seventh report, or
        // about 143 draws.
        Assert.InRange(draws, 140, 170);
        Assert.Contains("1000/1000 runs (100%) done in 16 s", text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(0.44, "0.4 s")]
    [InlineData(12.4, "12 s")]
    [InlineData(185, "3 min 05 s")]
    [InlineData(7620, "2 h 07 min")]
    [InlineData(double.NaN, "0.0 s")]
    public void TheTimeLeftReadsAsPeopleSayIt(double seconds, string text) => Assert.Equal(text, ProgressBar.Duration(seconds));

    [Fact]
    public void BeforeAnyWorkIsDoneTheBarSaysItIsEstimating()
    {
        var output = new StringWriter();
        var bar = new ProgressBar(output, "ramp", 309, "drags", terminal: true, new ManualClock());

        // With nothing done there is no rate to work out a time from.
        bar.Report(0);

        Assert.Contains("0/309 drags (0%) estimating the time left", output.ToString(), StringComparison.Ordinal);
    }
}
