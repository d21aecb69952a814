/*
 * Wins the first level with the mouse and follows the game to the second level's menu, once
 * directly and once through the placeholder interstitial. WinTheFirstLevel is shared by both
 * tests: it takes the drag from the level file's stored solution, converts it to window pixels and
 * returns the targets line of the success screen. Each step waits for a line from the program
 * before the next input. Is picks event lines and State picks plain state lines. The stored level
 * index is read from the data folder after the program has ended.
 */
using System.Globalization;
using System.Text.Json;

namespace KitchenFling.EndToEnd.Tests;

/// <summary>
/// A player's first minutes in the real window: the menu, start, a winning drag with the mouse, the success screen,
/// done, and the second level's menu. Driven with real mouse events; the outcome is read from the game's event lines
/// and its data folder.
/// </summary>
public sealed class PlayThroughTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);
    /// <summary>
    /// A new folder for each test, so both start from the first level with nothing stored.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "kf-e2e-play-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    [Fact]
    public void APlayerWinsTheFirstLevelWithTheMouseAndMovesOnToTheSecond()
    {
        var why = XServer.Unavailable();
        Assert.SkipWhen(why is not null, $"no display can be had here: {why}");

        using var x = XServer.Start();
        using var app = AppProcess.Start(x.Display, "--data-dir", _data, "--events", "--window", "540x960");
        var window = x.FindWindow("Kitchen Fling", Patience);
        // The real size of the window is needed to turn the stored drag's normalised coordinates
        // into pixels.
        var (_, _, width, height) = x.Geometry(window);

        var success = WinTheFirstLevel(x, app, window, width, height, string.Empty);
        Click(x, app, window, Target(success, "DoneButton"));
        var next = app.WaitForLine(l => State(l) == "Menu", Patience, "the next menu");
        // Levels count from 0, so 1 is the second level. The same number must be in the store
        // after the exit.
        Assert.Equal(1, Field<int>(next, "level"));
        // The state line alone does not say that the buttons are up, so the screenshot waits for
        // the targets as well.
        app.WaitForLine(l => Is(l, "targets", "Menu"), Patience, "the next menu's buttons");
        x.Screenshot(Shot("second-menu.png"));

        Assert.Equal(0, app.Terminate(Patience));
        Assert.Equal(1, StoredInt("LevelIndex"));

        // Standard output holds event lines only: the window library's own messages go to the log.
        Assert.All(app.OutputLines, l => Assert.StartsWith("{", l, StringComparison.Ordinal));
    }

    [Fact]
    public void AfterAWonLevelThePlaceholderInterstitialShowsAndItsCloseLeadsToTheNextMenu()
    {
        var why = XServer.Unavailable();
        Assert.SkipWhen(why is not null, $"no display can be had here: {why}");

        // A developer's override of the marketing settings in the data folder: no interstitial cooldown.
        var shipped = Path.Combine(AppProcess.RepositoryRoot, "app", "resources", "settings", "MarketingSettings.json");
        var text = File.ReadAllText(shipped).Replace("\"DiscardInterstitialCooldown\": false", "\"DiscardInterstitialCooldown\": true", StringComparison.Ordinal);
        // Replace leaves the text unchanged when it finds nothing. This stops the test here, with
        // a clear cause, if the shipped file no longer has the flag in that form.
        Assert.Contains("\"DiscardInterstitialCooldown\": true", text, StringComparison.Ordinal);
        Directory.CreateDirectory(Path.Combine(_data, "settings"));
        File.WriteAllText(Path.Combine(_data, "settings", "MarketingSettings.json"), text);

        using var x = XServer.Start();
        var env = new Dictionary<string, string> { ["KITCHENFLING_RECORD_URLS"] = "1" };
        using var app = AppProcess.Start(x.Display, env, "--data-dir", _data, "--events", "--window", "540x960");
        var window = x.FindWindow("Kitchen Fling", Patience);
        var (_, _, width, height) = x.Geometry(window);
        // The prefix keeps this test's screenshots from overwriting those of the other test.
        var success = WinTheFirstLevel(x, app, window, width, height, "ad-");

        Click(x, app, window, Target(success, "DoneButton"));
        app.WaitForLine(l => Is(l, "ad") && Field<string>(l, "result") == "shown", Patience, "the interstitial");
        var ad = app.WaitForLine(l => Is(l, "targets") && l.Contains("InterstitialCloseButton", StringComparison.Ordinal), Patience, "the interstitial's close button");
        x.Screenshot(Shot("ad-interstitial.png"));

        Click(x, app, window, Target(ad, "InterstitialCloseButton"));
        // Only the start of the result is compared, so anything after "closed" is accepted.
        app.WaitForLine(l => Is(l, "ad") && Field<string>(l, "result").StartsWith("closed", StringComparison.Ordinal), Patience, "the interstitial's close");
        // A Menu line that still lists the close button would have the interstitial over it. The
        // wait goes on until the menu stands alone and its gear can be clicked.
        var menu = app.WaitForLine(l => Is(l, "targets", "Menu") && !l.Contains("InterstitialCloseButton", StringComparison.Ordinal), Patience, "the next level's menu");
        x.Screenshot(Shot("ad-next-menu.png"));

        // The settings pop-up's terms button hands its address to the opener.
        Click(x, app, window, Target(menu, "SettingsButton"));
        var popup = app.WaitForLine(l => Is(l, "targets") && l.Contains("TermsOfUseButton", StringComparison.Ordinal), Patience, "the settings pop-up");
        Click(x, app, window, Target(popup, "TermsOfUseButton"));
        var opened = app.WaitForLine(l => Is(l, "open-address"), Patience, "the terms page");
        Assert.StartsWith("https://", Field<string>(opened, "address"), StringComparison.Ordinal);

        Assert.Equal(0, app.Terminate(Patience));
        // Passing through the interstitial must still advance the level by exactly one.
        Assert.Equal(1, StoredInt("LevelIndex"));
    }

    /// <summary>From the program's start: the menu, start, the first level's stored winning drag, the success screen.</summary>
    /// <returns>The success screen's targets line.</returns>
    private static string WinTheFirstLevel(XServer x, AppProcess app, string window, int width, int height, string shots)
    {
        // This line is kept for two uses: the start button's position and, further down, the
        // window's density.
        var menu = app.WaitForLine(l => Is(l, "targets", "Menu"), Patience, "the menu");
        x.Screenshot(Shot(shots + "menu.png"));
        Assert.Equal(0, Field<int>(app.WaitForLine(l => State(l) == "Menu", Patience, "the menu's state line"), "level"));

        Click(x, app, window, Target(menu, "StartButton"));
        app.WaitForLine(l => State(l) == "Gameplay", Patience, "gameplay");

        // The first level's stored winning drag, in normalised screen coordinates (origin bottom left), made on the
        // headless screen's density; in the window the same drag in inches is as many pixels as its density gives.
        var (from, to) = FirstLevelDrag();
        // A window at 96 dpi gives 96 / 326, about 0.294. A stored move of 0.2 across a window 540
        // wide is then 0.2 * 540 * 0.294, about 32 pixels instead of 108.
        var scale = Field<double>(menu, "dpi") / HeadlessDpi;
        // Stored Y grows upwards and window Y downwards, so Y is flipped: 0.25 in a window 960
        // high becomes 720. The start is a place in the window and is not scaled by density.
        var start = ((int)(from.X * width), (int)((1 - from.Y) * height));
        // Only the offset is scaled. The vertical part is subtracted, again because window Y grows
        // downwards.
        var end = ((int)Math.Round(start.Item1 + ((to.X - from.X) * width * scale)), (int)Math.Round(start.Item2 - ((to.Y - from.Y) * height * scale)));
        x.MouseMove(window, start.Item1, start.Item2);
        x.MouseDown();
        app.WaitForLine(l => Is(l, "touch") && Field<string>(l, "phase") == "Began", Patience, "the drag's touch");
        // Six moves make a real drag of the jump. At i = 6 the integer division is exact, so the
        // pointer is on the end point before the release.
        for (var i = 1; i <= 6; i++)
        {
            x.MouseMove(window, start.Item1 + ((end.Item1 - start.Item1) * i / 6), start.Item2 + ((end.Item2 - start.Item2) * i / 6));
        }

        x.MouseUp();
        app.WaitForLine(l => Is(l, "touch") && Field<string>(l, "phase") == "Ended", Patience, "the drag's release");
        // Taken right after the release and before the wait for the win, to show the throw under
        // way.
        x.Screenshot(Shot(shots + "flight.png"));

        // The win is read from the state line first, and the buttons from a targets line after it.
        // The latter is what the caller needs to click Done.
        var won = app.WaitForLine(l => State(l) == "FinishSuccess", Patience, "the success screen");
        Assert.Equal(0, Field<int>(won, "level"));
        var success = app.WaitForLine(l => Is(l, "targets", "FinishSuccess"), Patience, "the success screen's buttons");
        x.Screenshot(Shot(shots + "success.png"));

        return success;
    }

    /// <summary>Density of the headless screen the stored solutions were found on, dots per inch.</summary>
    private const double HeadlessDpi = 326;

    /// <summary>
    /// Moves, presses and releases, waiting for the program to report both the press and the
    /// release. On return the click has been taken in, but its effect may still be to come.
    /// </summary>
    private static void Click(XServer x, AppProcess app, string window, (int X, int Y) at)
    {
        x.MouseMove(window, at.X, at.Y);
        x.MouseDown();
        app.WaitForLine(l => Is(l, "touch") && Field<string>(l, "phase") == "Began", Patience, "the click's touch");
        x.MouseUp();
        app.WaitForLine(l => Is(l, "touch") && Field<string>(l, "phase") == "Ended", Patience, "the click's release");
    }

    private static string Shot(string name) => Path.Combine(AppProcess.ArtifactsFolder, name);

    /// <summary>
    /// Reads the end points of the stored solution: the first "down" step and the first "up" step.
    /// Steps between them are ignored, so the test draws a straight line from one to the other.
    /// </summary>
    private static ((double X, double Y) From, (double X, double Y) To) FirstLevelDrag()
    {
        var levels = Path.Combine(AppProcess.RepositoryRoot, "game", "levels");
        // GetFiles promises no order, so the names are sorted ordinally. The numbered file names
        // then put the first level first.
        var first = Directory.GetFiles(levels, "*.json").Order(StringComparer.Ordinal).First();
        using var doc = JsonDocument.Parse(File.ReadAllText(first));
        var steps = doc.RootElement.GetProperty("solution").EnumerateArray().ToList();
        (double, double) P(JsonElement e) => (e.GetProperty("x").GetDouble(), e.GetProperty("y").GetDouble());
        return (P(steps.First(s => s.GetProperty("type").GetString() == "down")), P(steps.First(s => s.GetProperty("type").GetString() == "up")));
    }

    /// <summary>
    /// Reads an integer the program stored under the given key, kept in the entry's "i" property. A
    /// missing key throws and fails the test.
    /// </summary>
    private int StoredInt(string key)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(_data, "settings.json")));
        return doc.RootElement.GetProperty("entries").GetProperty(key).GetProperty("i").GetInt32();
    }

    /// <summary>
    /// Without a state, a line of that event matches in any state, as needed for the interstitial
    /// and the pop-up.
    /// </summary>
    private static bool Is(string line, string evt, string? state = null) =>
        Parse(line) is { } e && e.TryGetProperty("event", out var v) && v.GetString() == evt &&
        (state is null || (e.TryGetProperty("state", out var s) && s.GetString() == state));

    /// <summary>
    /// Only lines without an "event" property count, so a targets line that also carries a state
    /// gives null. A line with state "Menu" and level 1 but no event gives "Menu".
    /// </summary>
    private static string? State(string line) =>
        Parse(line) is { } e && !e.TryGetProperty("event", out _) && e.TryGetProperty("state", out var s) ? s.GetString() : null;

    /// <summary>
    /// Expects a JSON line that has the property and throws otherwise, so in predicates it stands
    /// behind Is.
    /// </summary>
    private static T Field<T>(string line, string name) => Parse(line)!.Value.GetProperty(name).Deserialize<T>()!;

    private static (int X, int Y) Target(string line, string name)
    {
        var parts = Field<string>(line, name).Split(',');
        return (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Gives null for anything that is not a JSON object line, which lets Is and State answer "no
    /// match" instead of throwing.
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
            // Cloned because the document is disposed on return and would take its elements with
            // it.
            return doc.RootElement.Clone();
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
