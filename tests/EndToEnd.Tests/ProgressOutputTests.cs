/*
 * Runs the same short soak twice, once under script(1) and once with redirected output, and
 * compares how progress is shown. Start launches either process and returns its exit code with the
 * collected text, while Quote prepares the arguments for the shell that script(1) uses. The
 * terminal run must redraw a bar in place; the piped run must give only whole lines.
 */
using System.Diagnostics;

namespace KitchenFling.EndToEnd.Tests;

/// <summary>The real program's progress on a terminal (a pseudo-terminal made by script(1)) and on a pipe.</summary>
public sealed class ProgressOutputTests
{
    private static async Task<(int Code, string Output)> Start(string file, IEnumerable<string> args, IDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        foreach (var (k, v) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[k] = v;
        }

        using var process = Process.Start(start)!;
        // Both streams are read while the process runs; waiting for the exit first could hang once
        // a pipe's buffer filled up.
        var output = process.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
        var errors = process.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        // The wait ends with a cancellation exception after three minutes, or sooner if the test
        // run is cancelled.
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(TestContext.Current.CancellationToken);
        timeout.CancelAfter(TimeSpan.FromMinutes(3));
        await process.WaitForExitAsync(timeout.Token);
        return (process.ExitCode, await output + await errors);
    }

    /// <summary>
    /// A single-quoted shell string cannot hold a quote, so each one closes the string, adds an
    /// escaped quote and reopens it: it's becomes 'it'\''s'.
    /// </summary>
    private static string Quote(string s) => "'" + s.Replace("'", "'\\''", StringComparison.Ordinal) + "'";

    [Fact]
    public async Task TheSoakDrawsABarOnATerminalAndPrintsPlainLinesOnAPipe()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/script"))
        {
            Assert.Skip("script(1) makes the terminal here");
            return;
        }

        var soak = new[] { AppProcess.ProgramPath, "--soak", "20", "--seed", "3" };
        // The -c option takes one command string, hence the quoting, and -e passes on the
        // command's exit code, which the first assertion needs. The typescript goes to /dev/null.
        var terminal = await Start("/usr/bin/script", ["-qfec", "dotnet " + string.Join(' ', soak.Select(Quote)), "/dev/null"], new Dictionary<string, string> { ["TERM"] = "xterm", ["COLUMNS"] = "100" });
        var pipe = await Start("dotnet", soak);

        Assert.Equal((0, 0), (terminal.Code, pipe.Code));
        // Escape [K erases to the end of the line and the carriage return goes back to its start,
        // the marks of a line redrawn in place.
        Assert.Contains("\u001b[K", terminal.Output, StringComparison.Ordinal);
        Assert.Contains("\rsoak [", terminal.Output, StringComparison.Ordinal);
        Assert.Contains("runs (100%) done in", terminal.Output, StringComparison.Ordinal);
        Assert.Contains("soak ok", terminal.Output, StringComparison.Ordinal);

        Assert.DoesNotContain(pipe.Output, c => char.IsControl(c) && c != '\n');
        var progress = pipe.Output.Split('\n').Where(l => l.StartsWith("soak: ", StringComparison.Ordinal) && l.Contains("/20 runs", StringComparison.Ordinal)).ToList();
        Assert.Equal(10, progress.Count);
        Assert.Contains("left", progress[0], StringComparison.Ordinal);
        Assert.StartsWith("soak: 20/20 runs (100%)", progress[^1], StringComparison.Ordinal);
    }
}
