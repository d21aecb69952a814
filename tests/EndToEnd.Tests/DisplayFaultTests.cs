/*
 * Starts the real program against displays that cannot be opened, and against one killed while the
 * window is up, then checks the exit code, standard error and the data folder. The first test
 * feeds a table of bad displays to one method. The second needs a working X server and is skipped
 * where none can be had. Both give the program the same per-test data folder, which Dispose
 * removes.
 */
using System.Text.Json;

namespace KitchenFling.EndToEnd.Tests;

/// <summary>A display that is not there, or goes away: one clear line and the documented exit code, nothing lost.</summary>
public sealed class DisplayFaultTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "kf-e2e-display-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    /// <summary>
    /// In these rows a null display reaches the program as an empty one, and a null Wayland value
    /// leaves that variable out of the extra environment.
    /// </summary>
    public static TheoryData<string, string?, string?> NoDisplays => new()
    {
        { "a display no server answers", ":97", null },
        { "a malformed display", "garbage::x", null },
        { "a socket path that is not there", "unix:/nonexistent/x", null },
        { "only a Wayland variable", null, "wayland-0" },
    };

    [Theory]
    [MemberData(nameof(NoDisplays))]
    public void AWindowThatCannotOpenSaysNoDisplayAndExitsTwo(string what, string? display, string? wayland)
    {
        // The description only labels the row in the test's name, and the discard marks it as
        // used.
        _ = what;
        var env = wayland is null ? new Dictionary<string, string>() : new Dictionary<string, string> { ["WAYLAND_DISPLAY"] = wayland };
        using var app = AppProcess.Start(display ?? string.Empty, env, "--data-dir", _data);
        Assert.Equal(2, app.WaitForExit(TimeSpan.FromSeconds(120)));
        Assert.Equal("no display: this program opens a window and found no display to open it on; start it from a desktop session, or under a virtual display such as xvfb-run. To play without a window, run with --headless.", app.StandardError.Trim());
        // Existence is tested first because enumerating a missing folder throws. A folder that is
        // missing and one that is empty both pass.
        Assert.False(Directory.Exists(_data) && Directory.EnumerateFileSystemEntries(_data).Any());
    }

    [Fact]
    public void ADisplayThatDiesMidRunEndsTheWindowWithTheNormalShutdownAndItsOwnExitCode()
    {
        var why = XServer.Unavailable();
        Assert.SkipWhen(why is not null, $"no display can be had here: {why}");

        var x = XServer.Start();
        try
        {
            using var app = AppProcess.Start(x.Display, "--data-dir", _data, "--events");
            app.WaitForLine(l => l.Contains("\"state\": \"Menu\"", StringComparison.Ordinal), TimeSpan.FromSeconds(120), "the menu");
            // The returned window is not needed. The call holds the kill back until the window
            // exists, so the display dies under an open window.
            x.FindWindow("Kitchen Fling", TimeSpan.FromSeconds(60));
            x.Kill();

            Assert.Equal(69, app.WaitForExit(TimeSpan.FromSeconds(60)));
            var log = File.ReadAllText(Path.Combine(_data, "kitchen-fling.log"));
            Assert.Contains("the display went away", log, StringComparison.Ordinal);
            Assert.Contains("closing (exit code 69)", log, StringComparison.Ordinal);
            Assert.DoesNotContain("XIO", app.StandardError, StringComparison.Ordinal);

            // The window's place was kept, and the store is whole.
            using var store = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(_data, "settings.json")));
            var entries = store.RootElement.GetProperty("entries");
            // No window size was passed on the command line, so 540 x 960 is the size the program
            // stored by itself.
            Assert.Equal(540, entries.GetProperty("WindowWidth").GetProperty("i").GetInt32());
            Assert.Equal(960, entries.GetProperty("WindowHeight").GetProperty("i").GetInt32());
        }
        finally
        {
            x.Dispose();
        }
    }
}
