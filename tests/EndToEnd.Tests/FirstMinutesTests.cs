/*
 * Plays the hasty inputs of a new player against the real window and reads the result from the
 * program's JSON event lines. The double-click test runs the program twice on one data folder,
 * first with the shipped settings and then with an override that lifts the interstitial cooldown.
 * DoubleClick returns the frame of its last release, and the test then looks for a targets line
 * from a later frame, so it judges the screen that followed the clicks. The fullscreen test has no
 * event to wait for and polls the window's size instead.
 */
using System.Globalization;
using System.Text.Json;

namespace KitchenFling.EndToEnd.Tests;

/// <summary>
/// Rough edges of a new player's first minutes, in the real window with real X events: double clicks on a control
/// that closes its screen, and a quick Alt+Enter.
/// </summary>
public sealed class FirstMinutesTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);
    /// <summary>
    /// Unique for each test instance, but shared by both program runs inside the double-click test.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "kf-e2e-first-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs after the test body, when the programs and servers declared with using have been
    /// disposed.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    [Fact]
    public void ADoubleClickOnRestartOrOnTheInterstitialsCloseLeavesTheMenuShowingNotTheSettings()
    {
        var why = XServer.Unavailable();
        Assert.SkipWhen(why is not null, $"no display can be had here: {why}");
        using var x = XServer.Start();

        // A fresh start, within the interstitial cooldown: a double click on the restart button, which sits where the
        // menu's gear comes up, restarts the run and opens nothing.
        using (var app = AppProcess.Start(x.Display, "--data-dir", _data, "--events", "--window", "540x960"))
        {
            var window = x.FindWindow("Kitchen Fling", Patience);
            var play = StartPlay(x, app, window);
            // The position comes from the play screen's own targets line, so the click follows the
            // button wherever the layout puts it.
            var after = DoubleClick(x, app, window, Target(play, "RestartButton"));
            // Targets lines from before the clicks can still be waiting to be read. Comparing
            // frames passes over them.
            var shown = app.WaitForLine(l => Is(l, "targets") && Field<int>(l, "frame") > after, Patience, "the screen after the double click on restart");
            x.Screenshot(Shot("double-click-restart.png"));
            AssertMenuWithoutSettings(shown);
            // Within the cooldown the restart must go straight to the menu, with no interstitial
            // over it.
            Assert.DoesNotContain("InterstitialCloseButton", shown, StringComparison.Ordinal);
            Assert.Equal(0, app.Terminate(Patience));
        }

        // Without the cooldown, leaving the run brings the interstitial up at once: the second click of a double
        // click on restart does not close it, and a double click on its close button (also over the gear) closes it
        // and leaves the menu showing.
        var shipped = Path.Combine(AppProcess.RepositoryRoot, "app", "resources", "settings", "MarketingSettings.json");
        // Starts from the shipped settings and flips one flag, so everything else in the override
        // equals what the program ships with. Replace changes nothing if the text is not found,
        // and the check for the close button below would then fail.
        var text = File.ReadAllText(shipped).Replace("\"DiscardInterstitialCooldown\": false", "\"DiscardInterstitialCooldown\": true", StringComparison.Ordinal);
        Directory.CreateDirectory(Path.Combine(_data, "settings"));
        // Written between the two runs, so only the second program start finds the override.
        File.WriteAllText(Path.Combine(_data, "settings", "MarketingSettings.json"), text);
        using (var app = AppProcess.Start(x.Display, "--data-dir", _data, "--events", "--window", "540x960"))
        {
            var window = x.FindWindow("Kitchen Fling", Patience);
            var play = StartPlay(x, app, window);
            var after = DoubleClick(x, app, window, Target(play, "RestartButton"));
            var ad = app.WaitForLine(l => Is(l, "targets") && Field<int>(l, "frame") > after, Patience, "the interstitial");
            x.Screenshot(Shot("double-click-interstitial.png"));
            // The close button is still listed, so the second click did not dismiss the
            // interstitial. The missing terms button shows that the settings did not open either.
            Assert.Contains("InterstitialCloseButton", ad, StringComparison.Ordinal);
            Assert.DoesNotContain("TermsOfUseButton", ad, StringComparison.Ordinal);

            // The frame mark is moved on to this double click; with the old one, the
            // interstitial's own targets line would still count as later.
            after = DoubleClick(x, app, window, Target(ad, "InterstitialCloseButton"));
            var shown = app.WaitForLine(l => Is(l, "targets") && Field<int>(l, "frame") > after, Patience, "the screen after the double click on the interstitial's close");
            x.Screenshot(Shot("double-click-interstitial-closed.png"));
            AssertMenuWithoutSettings(shown);
            Assert.DoesNotContain("InterstitialCloseButton", shown, StringComparison.Ordinal);
            Assert.Equal(0, app.Terminate(Patience));
        }
    }

    /// <summary>
    /// Brings a freshly started program from the menu into play and returns the targets line that
    /// holds the restart button. Gameplay lines without that button are passed over, because
    /// callers read its position.
    /// </summary>
    private static string StartPlay(XServer x, AppProcess app, string window)
    {
        var menu = app.WaitForLine(l => Is(l, "targets", "Menu"), Patience, "the menu");
        Click(x, app, window, Target(menu, "StartButton"));
        return app.WaitForLine(l => Is(l, "targets", "Gameplay") && l.Contains("RestartButton", StringComparison.Ordinal), Patience, "play");
    }

    [Fact]
    public void AQuickAltEnterTogglesFullscreen()
    {
        var why = XServer.Unavailable();
        Assert.SkipWhen(why is not null, $"no display can be had here: {why}");

        // The screen is larger than the window both ways, so the fullscreen size cannot be
        // mistaken for the window's.
        using var x = XServer.Start(1280, 1024);
        using var app = AppProcess.Start(x.Display, "--data-dir", _data, "--events", "--window", "540x960");
        var window = x.FindWindow("Kitchen Fling", Patience);
        app.WaitForLine(l => Is(l, "targets", "Menu"), Patience, "the menu");
        Assert.Equal((540, 960), Size(x, window));

        // Both keys down and up again back to back, well within one frame.
        x.Run("xdotool", $"windowfocus --sync {window}");
        x.Run("xdotool", "key --delay 0 alt+Return");
        // The second toggle is sent only once the first has taken effect. Otherwise the size could
        // read 540 x 960 without the window ever having been fullscreen.
        WaitForSize(x, window, (1280, 1024), "fullscreen");
        x.Run("xdotool", "key --delay 0 alt+Return");
        WaitForSize(x, window, (540, 960), "the window again");

        Assert.Equal(0, app.Terminate(Patience));
    }

    private static (int Width, int Height) Size(XServer x, string window)
    {
        var (_, _, w, h) = x.Geometry(window);
        return (w, h);
    }

    /// <summary>
    /// Asks for the size about every 100 ms until it matches. The limit is checked only after a
    /// mismatch, so a window that already has the size returns at once, and a timeout names the
    /// last size seen.
    /// </summary>
    private static void WaitForSize(XServer x, string window, (int Width, int Height) size, string what)
    {
        var started = TimeProvider.System.GetTimestamp();
        while (Size(x, window) != size)
        {
            if (TimeProvider.System.GetElapsedTime(started) > Patience)
            {
                throw new TimeoutException($"the window did not become {what} ({size.Width} x {size.Height}); it is {Size(x, window)}");
            }

            // Nothing sets this event, so the wait is just a pause of 100 ms.
            using var wait = new ManualResetEventSlim();
            wait.Wait(100);
        }
    }

    /// <summary>
    /// The terms button belongs to the settings pop-up, so its absence, together with the Menu
    /// state and the gear's own target, means that the pop-up is closed.
    /// </summary>
    private static void AssertMenuWithoutSettings(string targets)
    {
        Assert.True(Is(targets, "targets", "Menu"), targets);
        Assert.Contains("\"SettingsButton\"", targets, StringComparison.Ordinal);
        Assert.DoesNotContain("TermsOfUseButton", targets, StringComparison.Ordinal);
    }

    /// <summary>
    /// The release is held back until the press is reported, so this click spans separate, observed
    /// steps, unlike DoubleClick, which sends its clicks at a fixed pace.
    /// </summary>
    private static void Click(XServer x, AppProcess app, string window, (int X, int Y) at)
    {
        x.MouseMove(window, at.X, at.Y);
        x.MouseDown();
        app.WaitForLine(l => Is(l, "touch") && Field<string>(l, "phase") == "Began", Patience, "the click's touch");
        x.MouseUp();
        app.WaitForLine(l => Is(l, "touch") && Field<string>(l, "phase") == "Ended", Patience, "the click's release");
    }

    /// <summary>A double click as a mouse gives it (two clicks 80 ms apart); returns the frame of its second release.</summary>
    private static int DoubleClick(XServer x, AppProcess app, string window, (int X, int Y) at)
    {
        x.MouseMove(window, at.X, at.Y);
        x.Run("xdotool", "click --repeat 2 --delay 80 1");
        // Two clicks give two Ended lines. The first wait takes up the earlier one so that the
        // second yields the later, whose frame is returned.
        app.WaitForLine(l => Is(l, "touch") && Field<string>(l, "phase") == "Ended", Patience, "the first release");
        return Field<int>(app.WaitForLine(l => Is(l, "touch") && Field<string>(l, "phase") == "Ended", Patience, "the second release"), "frame");
    }

    private static string Shot(string name) => Path.Combine(AppProcess.ArtifactsFolder, name);

    /// <summary>
    /// Matches an event by name and, when a state is given, by state as well. Lines that are not
    /// JSON simply do not match.
    /// </summary>
    private static bool Is(string line, string evt, string? state = null) =>
        Parse(line) is { } e && e.TryGetProperty("event", out var v) && v.GetString() == evt &&
        (state is null || (e.TryGetProperty("state", out var s) && s.GetString() == state));

    /// <summary>
    /// Throws on a line that is not JSON or lacks the property, so predicates call it only after Is
    /// has matched.
    /// </summary>
    private static T Field<T>(string line, string name) => Parse(line)!.Value.GetProperty(name).Deserialize<T>()!;

    /// <summary>
    /// Splits a target such as "270,600" into pixel coordinates within the window, the form that
    /// MouseMove is given.
    /// </summary>
    private static (int X, int Y) Target(string line, string name)
    {
        var parts = Field<string>(line, name).Split(',');
        return (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Returns null for text that does not start with a brace or does not parse, so stray output
    /// cannot break a wait.
    /// </summary>
    private static JsonElement? Parse(string line)
    {
        if (!line.StartsWith('{'))
        {
            return null;
        }

        try
        {
            using var doc = JsonDocument.Parse(line);
            // The clone outlives the document, which is disposed on return; the root element
            // itself would no longer be readable.
            return doc.RootElement.Clone();
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
