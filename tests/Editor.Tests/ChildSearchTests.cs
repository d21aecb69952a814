/*
 * Drives BackgroundSearch and ChildSearchRunner with real processes in place of the search
 * program. In the first test a shell script prints one progress line, writes its pid and arguments
 * to a file and then sleeps. The test waits for that line, reads the pid file and cancels, and the
 * process must end. Signalling wraps the runner to tell the test when a line has been handed on,
 * and WaitForPid covers the later moment when the pid file is filled. The second test gives a
 * program path that does not exist and follows the failure into SearchState.
 */
using System.Diagnostics;
using KitchenFling.Editor.Editing;
using KitchenFling.Editor.Search;

namespace KitchenFling.Editor.Tests;

public sealed class ChildSearchTests
{
    [Fact]
    public void ASearchRunsInAChildProcessWhoseLinesAreReportsAndCancellingItEndsTheProcess()
    {
        Assert.SkipWhen(OperatingSystem.IsWindows(), "the stand-in child is a shell script");
        var folder = Directory.CreateTempSubdirectory("editor-child-");
        try
        {
            var pidFile = Path.Combine(folder.FullName, "pid");
            // The stand-in for the program: it reports one line, says who it is, and would run on for a minute.
            var script = $"echo '{{\"event\": \"progress\", \"stage\": \"ramp\", \"played\": 10, \"of\": 309}}'; echo $$ \"$1\" \"$2\" > '{pidFile}'; exec sleep 60";
            var seen = new SemaphoreSlim(0);
            // With sh -c, the word after the script becomes $0, so the two arguments the runner
            // adds arrive as $1 and $2.
            var runner = new Signalling(new ChildSearchRunner("/bin/sh", ["-c", script, "sh"]), seen);
            using var search = new BackgroundSearch(runner);
            var number = search.Start(EditorSession.EmptyKitchen(), "levels/01-test.json");
            Assert.True(seen.Wait(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken), "the child reported nothing");
            var reports = new List<SearchMessage>();
            search.TakeReports(reports);
            var report = Assert.Single(reports);
            Assert.Equal((number, "progress", "ramp", 10, 309), (report.Search, report.Kind, report.Stage, report.Done, report.Of));
            var (pid, arguments) = WaitForPid(pidFile);
            Assert.Equal($"--edit-search {runner.LastPath}", arguments);
            Assert.EndsWith(Path.Combine("levels", "01-test.json"), runner.LastPath, StringComparison.Ordinal);
            // The child works from a file holding the level as it was at the start of the search,
            // and that file must still exist while the search runs.
            Assert.Equal(EditorSession.EmptyKitchen().ToText(), File.ReadAllText(runner.LastPath));
            // The script's exec keeps the shell's pid, so this is the sleeping process itself. It
            // is looked up before Cancel because GetProcessById throws once a process has gone.
            using var child = Process.GetProcessById(pid);
            search.Cancel();
            Assert.True(child.WaitForExit(TimeSpan.FromSeconds(30)), "the cancelled search's process still runs");
            Assert.False(search.IsRunning);
            Assert.Equal(1, search.Cancelled);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void ASearchThatCannotStartIsReportedAsEnded()
    {
        using var search = new BackgroundSearch(new ChildSearchRunner("/nonexistent/program", []));
        search.Start(EditorSession.EmptyKitchen(), "levels/x.json");
        var reports = new List<SearchMessage>();
        // Nothing is waited for here: a failed start must already be queued as a report when Start
        // returns.
        search.TakeReports(reports);
        var ended = Assert.Single(reports);
        Assert.Equal("ended", ended.Kind);
        Assert.StartsWith("the search could not start", ended.Text, StringComparison.Ordinal);
        var state = new Search.SearchState();
        state.Begin(EditorSession.EmptyKitchen());
        state.Apply(ended);
        Assert.Equal("failed", state.Stage);
    }

    // The child writes its pid once it runs; the test waits on the file's change, not on a clock.
    private static (int Pid, string Arguments) WaitForPid(string path)
    {
        using var watcher = new FileSystemWatcher(Path.GetDirectoryName(path)!, Path.GetFileName(path)) { EnableRaisingEvents = true };
        // A wait ends after at most a second, so a write landing between the read and the wait is
        // found on the next round; 60 rounds bound the whole at about a minute.
        for (var tries = 0; tries < 60; tries++)
        {
            var said = File.Exists(path) ? File.ReadAllText(path).Trim() : string.Empty;
            // A file that is still empty splits into one part and fails the pattern. "412
            // --edit-search /a/b.json" gives pid 412 and the rest as one string, spaces included.
            if (said.Split(' ', 2) is [var first, var rest] && int.TryParse(first, out var pid))
            {
                return (pid, rest);
            }

            watcher.WaitForChanged(WatcherChangeTypes.Created | WatcherChangeTypes.Changed, TimeSpan.FromSeconds(1));
        }

        throw new TimeoutException("the child never said who it is");
    }

    private sealed class Signalling(ISearchRunner inner, SemaphoreSlim seen) : ISearchRunner
    {
        public string LastPath { get; private set; } = string.Empty;

        public IDisposable Start(string path, Action<string> line, Action<int, string> ended)
        {
            LastPath = path;
            return inner.Start(path, l =>
            {
                line(l);
                // Released only after the line was passed on, so the report is there to take once
                // the test's Wait returns.
                seen.Release();
            }, ended);
        }
    }
}
