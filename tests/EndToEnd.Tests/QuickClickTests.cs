/*
 * Drives the real window through menu, settings, play and back to the menu with clicks that have
 * no pause between press and release. The program's event lines steer the test: Targets recognises
 * a line for the wanted screen and button, Target reads the button's position from it, and
 * QuickClick clicks there. Each step waits for the line that proves the previous click was taken,
 * so the order of steps matters.
 */
using System.Globalization;
using System.Text.Json;

namespace KitchenFling.EndToEnd.Tests;

/// <summary>
/// Clicks as fast as a touchpad tap: press and release sent back to back with xdotool, so both come between two
/// frames of the real window. Each button must still take them.
/// </summary>
public sealed class QuickClickTests : IDisposable
{
    /// <summary>
    /// Applies to each wait separately, not to the whole test.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);
    private readonly string _data = Path.Combine(Path.GetTempPath(), "kf-e2e-quick-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    [Fact]
    public void EveryButtonOfTheMenuAndOfPlayTakesAQuickClick()
    {
        var why = XServer.Unavailable();
        Assert.SkipWhen(why is not null, $"no display can be had here: {why}");

        using var x = XServer.Start();
        using var app = AppProcess.Start(x.Display, "--data-dir", _data, "--events", "--window", "540x960");
        var window = x.FindWindow("Kitchen Fling", Patience);

        var menu = app.WaitForLine(l => Targets(l, "Menu", "StartButton"), Patience, "the menu");
        QuickClick(x, window, Target(menu, "SettingsButton"));
        var settings = app.WaitForLine(l => Targets(l, "Menu", "CloseButton"), Patience, "the settings pop-up");

        QuickClick(x, window, Target(settings, "CloseButton"));
        // A line that still lists CloseButton is passed over, so the start button is clicked only
        // once the pop-up has left the targets.
        menu = app.WaitForLine(l => Targets(l, "Menu", "StartButton") && !l.Contains("CloseButton", StringComparison.Ordinal), Patience, "the closed pop-up");

        QuickClick(x, window, Target(menu, "StartButton"));
        var play = app.WaitForLine(l => Targets(l, "Gameplay", "RestartButton"), Patience, "gameplay after a quick click on start");

        QuickClick(x, window, Target(play, "RestartButton"));
        app.WaitForLine(l => Targets(l, "Menu", "StartButton"), Patience, "the menu after a quick click on restart");

        Assert.Equal(0, app.Terminate(Patience));
    }

    private static void QuickClick(XServer x, string window, (int X, int Y) at)
    {
        x.MouseMove(window, at.X, at.Y);
        // One click command sends both press and release; separate MouseDown and MouseUp calls
        // would each start a process and leave time for a frame between them.
        x.Run("xdotool", "click 1");
    }

    /// <summary>
    /// Matches raw text, including the space after each colon, so a change in how the events are
    /// formatted would leave the waits unanswered.
    /// </summary>
    private static bool Targets(string line, string state, string name) =>
        line.StartsWith('{') && line.Contains("\"event\": \"targets\"", StringComparison.Ordinal) &&
        line.Contains($"\"state\": \"{state}\"", StringComparison.Ordinal) && line.Contains($"\"{name}\"", StringComparison.Ordinal);

    private static (int X, int Y) Target(string line, string name)
    {
        // The button's value is a string of two whole numbers, so "270,600" gives (270, 600), used
        // as window pixels by the mouse move.
        using var doc = JsonDocument.Parse(line);
        var parts = doc.RootElement.GetProperty(name).GetString()!.Split(',');
        return (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
    }
}
