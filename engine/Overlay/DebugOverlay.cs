using System.Globalization;
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime.Input;
using Tovenrik.Runtime.Platform;
using Tovenrik.Runtime.UI;
using RL = Raylib_cs.Raylib;

namespace Tovenrik.Runtime.Overlay;

/// <summary>
/// The developer overlay of a scene: a panel over everything with the frame time, the frame rate, the game state
/// (a text line the game provides), the gizmo switch (<see cref="ShowGizmos"/>, F2 while shown) and the tail of the log.
/// With the gizmos on it also outlines, over everything, each place a press can land on an interface control.
/// F1 or the key at the keyboard's top left (grave) toggles it;
/// every change of visibility raises <see cref="PanelVisibilityChanged"/> with the new visibility. While the panel is
/// shown, no input reaches the game: the scene's input reader is suspended (no touches, keys or axes), so a drag or a
/// click made over the panel is not applied when it closes. Keys are read and
/// frame times sampled once per frame by <see cref="DebugOverlayHost"/> (see <see cref="Install"/>).
/// </summary>
public sealed class DebugOverlay : IScreenDrawer
{
    private const int FrameSamples = 60;

    private readonly Scene _scene;
    private readonly float[] _frameTimes = new float[FrameSamples];
    private readonly List<LogEntry> _logLines = new();
    private readonly List<(System.Numerics.Vector2 A, System.Numerics.Vector2 B, System.Numerics.Vector2 C, System.Numerics.Vector2 D, bool Live)> _targets = new();
    private int _frameIndex;
    private int _frameCount;

    private DebugOverlay(Scene scene)
    {
        this._scene = scene;
        Keys = new RawInputKeyPresses(scene.RawInput);
        scene.Drawing.Add(this);
    }

    /// <summary>Raised with true when the panel is shown and false when it is hidden.</summary>
    public event Action<bool>? PanelVisibilityChanged;

    /// <summary>Whether the panel is shown.</summary>
    public bool IsVisible { get; private set; }

    /// <summary>Where key presses come from; the scene's raw input by default.</summary>
    public IKeyPressSource Keys { get; set; }

    /// <summary>Gives the game-state line of the panel (for example the game's current state); none shows "-".</summary>
    public Func<string>? GameStateText { get; set; }

    /// <summary>
    /// The gizmo switch: whether developer gizmos (debug shapes that a plain game run hides) are drawn in this scene.
    /// Off by default; F2 flips it while the panel is shown.
    /// </summary>
    public bool ShowGizmos { get; set; }

    /// <summary>Extra pages after the main one, in the order added; F3 moves between them while the panel is shown.</summary>
    private readonly List<(string Title, Action<List<string>> Fill)> _pages = new();
    private readonly List<string> _pageLines = new();

    /// <summary>The page shown: 0 is the main page, 1 and on the pages added with <see cref="AddPage"/>.</summary>
    public int PageIndex { get; private set; }

    /// <summary>Number of pages, the main one included.</summary>
    public int PageCount => _pages.Count + 1;

    /// <summary>Adds a page titled <paramref name="title"/> whose lines <paramref name="fill"/> writes each time it is drawn.</summary>
    public void AddPage(string title, Action<List<string>> fill) => _pages.Add((title, fill));

    /// <summary>Shows the next page (after the last, the main page again).</summary>
    public void NextPage() => PageIndex = (PageIndex + 1) % PageCount;

    /// <summary>Log lines shown at the bottom of the panel.</summary>
    public int LogLineCount { get; set; } = 10;

    /// <summary>Last frame's length in milliseconds of real time.</summary>
    public float FrameTimeMilliseconds { get; private set; }

    /// <summary>Frames per second of real time, averaged over the last 60 frames; 0 before the first.</summary>
    public float FramesPerSecond
    {
        get
        {
            if (_frameCount == 0)
            {
                return 0f;
            }

            var sum = 0f;
            for (var i = 0; i < _frameCount; i++)
            {
                sum += _frameTimes[i];
            }

            return sum > 0f ? _frameCount / sum : 0f;
        }
    }

    /// <summary>Above the canvases and everything else.</summary>
    public int DrawOrder => 1_000_000;

    /// <summary>The overlay of <paramref name="scene"/>, made (and added to its screen drawers) on first use.</summary>
    public static DebugOverlay Of(Scene scene) => scene.GetService(static s => new DebugOverlay(s));

    /// <summary>The overlay of <paramref name="scene"/> if it has one (nothing is made).</summary>
    public static DebugOverlay? Find(Scene scene) => scene.FindService<DebugOverlay>();

    /// <summary>Makes the overlay and the object that drives it each frame ("Debug Overlay", at the root), once.</summary>
    public static DebugOverlay Install(Scene scene)
    {
        var overlay = Of(scene);
        if (scene.FindFirst<DebugOverlayHost>(includeInactive: true) is null)
        {
            scene.CreateObject("Debug Overlay").AddComponent<DebugOverlayHost>();
        }

        return overlay;
    }

    public void Show() => SetVisible(true);

    public void Hide() => SetVisible(false);

    public void Toggle() => SetVisible(!IsVisible);

    /// <summary>Shows or hides the panel; raises <see cref="PanelVisibilityChanged"/> when that changes anything.</summary>
    public void SetVisible(bool visible)
    {
        if (IsVisible == visible)
        {
            return;
        }

        IsVisible = visible;
        SuspendGameInput();
        try
        {
            PanelVisibilityChanged?.Invoke(visible);
        }
        catch (Exception e)
        {
            Log.Unhandled(e, "debug overlay visibility listener");
        }
    }

    /// <summary>
    /// One frame: samples the frame time, toggles the panel on F1 or grave, and while the panel is shown the gizmo switch
    /// on F2 and the page on F3.
    /// </summary>
    public void Update()
    {
        SuspendGameInput();
        var dt = _scene.Time.UnscaledDeltaTime;
        FrameTimeMilliseconds = dt * 1000f;
        _frameTimes[_frameIndex] = dt;
        _frameIndex = (_frameIndex + 1) % FrameSamples;
        _frameCount = Math.Min(_frameCount + 1, FrameSamples);
        if (Keys.WasPressed(Key.F1) || Keys.WasPressed(Key.Grave))
        {
            Toggle();
        }
        else if (IsVisible && Keys.WasPressed(Key.F2))
        {
            ShowGizmos = !ShowGizmos;
        }
        else if (IsVisible && Keys.WasPressed(Key.F3))
        {
            NextPage();
        }
    }

    // The game hears nothing while the panel is up; the panel's own keys come from the raw input.
    private void SuspendGameInput()
    {
        if (_scene.InputModule is InputReader reader)
        {
            reader.Suspended = IsVisible;
        }
    }

    /// <summary>The panel's text lines, top to bottom (what <see cref="DrawOnScreen"/> shows).</summary>
    public List<(string Text, LogLevel Level)> BuildLines()
    {
        if (PageIndex > 0 && PageIndex <= _pages.Count)
        {
            return BuildPageLines(_pages[PageIndex - 1]);
        }

        var lines = new List<(string, LogLevel)>
        {
            (string.Create(CultureInfo.InvariantCulture, $"frame {FrameTimeMilliseconds:0.0} ms   {FramesPerSecond:0} fps   #{_scene.Time.FrameCount}   time scale {_scene.Time.TimeScale:0.##}"), LogLevel.Info),
            ("state: " + (SafeState() ?? "-"), LogLevel.Info),
            (ShowGizmos ? "gizmos: on (F2)" : "gizmos: off (F2)", LogLevel.Info),
            ("log:", LogLevel.Info),
        };
        if (_pages.Count > 0)
        {
            lines.Insert(lines.Count - 1, ("pages: F3 (" + string.Join(", ", _pages.Select(p => p.Title)) + ")", LogLevel.Info));
        }

        _logLines.Clear();
        // The lines of the host the scene runs under (a scene under no host has no tail).
        (_scene.Host?.Log ?? Log.Sink).Tail.CopyLast(Math.Max(0, LogLineCount), _logLines);
        foreach (var e in _logLines)
        {
            lines.Add((Log.Format(e), e.Level));
        }

        return lines;
    }

    private List<(string Text, LogLevel Level)> BuildPageLines((string Title, Action<List<string>> Fill) page)
    {
        var lines = new List<(string, LogLevel)> { (page.Title + " (F3: next page)", LogLevel.Info) };
        _pageLines.Clear();
        try
        {
            page.Fill(_pageLines);
        }
        catch (Exception e)
        {
            _pageLines.Add("(" + e.GetType().Name + ": " + e.Message + ")");
        }

        foreach (var l in _pageLines)
        {
            lines.Add((l, LogLevel.Info));
        }

        return lines;
    }

    /// <inheritdoc />
    public void DrawOnScreen(Scene scene)
    {
        if (ShowGizmos)
        {
            DrawPressTargets(scene);
        }

        if (!IsVisible)
        {
            return;
        }

        const int fontSize = 16;
        const int pad = 8;
        const int lineHeight = fontSize + 4;
        var lines = BuildLines();
        var width = Math.Max(200, scene.Screen.Width - (2 * pad));
        var maxChars = Math.Max(10, (width - (2 * pad)) / 8);
        var height = (lines.Count * lineHeight) + (2 * pad);
        RL.DrawRectangle(pad, pad, width, height, new Raylib_cs.Color(20, 20, 24, 210));
        RL.DrawRectangleLines(pad, pad, width, height, new Raylib_cs.Color(255, 255, 255, 90));
        var y = pad * 2;
        foreach (var (text, level) in lines)
        {
            // Values from files and services may hold line breaks and control characters: one line each, cut to fit.
            var shown = SafeText.OneLine(text, maxChars, "...");
            var color = level switch
            {
                LogLevel.Warning => new Raylib_cs.Color(255, 210, 80, 255),
                LogLevel.Error or LogLevel.Exception => new Raylib_cs.Color(255, 110, 100, 255),
                _ => new Raylib_cs.Color(235, 235, 235, 255),
            };
            RL.DrawText(shown, pad * 2, y, fontSize, color);
            y += lineHeight;
        }
    }

    // Where a press can land on a control: green where it takes presses now, grey where it does not.
    private void DrawPressTargets(Scene scene)
    {
        if (UISystem.Find(scene) is not { } ui)
        {
            return;
        }

        _targets.Clear();
        ui.CollectPressTargets(_targets);
        var h = scene.Screen.Height;
        foreach (var (a, b, c, d, live) in _targets)
        {
            var color = live ? new Raylib_cs.Color(40, 220, 90, 230) : new Raylib_cs.Color(160, 160, 160, 200);
            RL.DrawLineV(new(a.X, h - a.Y), new(b.X, h - b.Y), color);
            RL.DrawLineV(new(b.X, h - b.Y), new(c.X, h - c.Y), color);
            RL.DrawLineV(new(c.X, h - c.Y), new(d.X, h - d.Y), color);
            RL.DrawLineV(new(d.X, h - d.Y), new(a.X, h - a.Y), color);
        }
    }

    private string? SafeState()
    {
        try
        {
            return GameStateText?.Invoke();
        }
        catch (Exception e)
        {
            return "(" + e.GetType().Name + ")";
        }
    }
}
