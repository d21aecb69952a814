using System.Numerics;
using Raylib_cs;
using Tovenrik.Runtime.Audio;
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime.Storage;
using RL = Raylib_cs.Raylib;

namespace Tovenrik.Runtime.Platform;

/// <summary>
/// A real window through Raylib: resizable, portrait 540 x 960 by default, vsync; Escape does not quit;
/// closing the window ends the loop cleanly. Draws the scene's world renderer, world drawers and screen drawers.
/// Opens the audio device once the first frame is shown and gives it to the scene's <see cref="SoundPlayer"/> (without
/// a device the game plays on silently).
/// </summary>
/// <remarks>
/// A window that does not open (no display server at <c>DISPLAY</c>, a malformed <c>DISPLAY</c>, only a Wayland
/// variable for a window library that speaks X11) is a <see cref="NoDisplayException"/>, before anything else touches
/// the window. A display that goes away during the run ends the window like a close: the run stops after that frame
/// with <see cref="DisplayLostExitCode"/>, its normal shutdown done (the settings flushed, the window's place kept).
/// </remarks>
public sealed class RaylibBackend : IPlatformBackend
{
    private static readonly (KeyboardKey From, Key To)[] KeyMap =
    {
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Grave, Key.Grave), (KeyboardKey.F1, Key.F1), (KeyboardKey.F2, Key.F2), (KeyboardKey.F3, Key.F3),
        (KeyboardKey.F11, Key.F11), (KeyboardKey.F12, Key.F12), (KeyboardKey.LeftAlt, Key.LeftAlt),
        (KeyboardKey.RightAlt, Key.RightAlt), (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
        (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.A, Key.A), (KeyboardKey.D, Key.D), (KeyboardKey.K, Key.K), (KeyboardKey.L, Key.L), (KeyboardKey.R, Key.R), (KeyboardKey.S, Key.S), (KeyboardKey.W, Key.W),
    };

    // The game's keys and the rest, read while the scene asks for the whole keyboard (RawInput.WantsFullKeyboard).
    private static readonly (KeyboardKey From, Key To)[] FullKeyMap =
    [
        .. KeyMap,
        (KeyboardKey.F4, Key.F4), (KeyboardKey.F5, Key.F5), (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Home, Key.Home),
        (KeyboardKey.End, Key.End), (KeyboardKey.C, Key.C), (KeyboardKey.E, Key.E), (KeyboardKey.F, Key.F), (KeyboardKey.G, Key.G),
        (KeyboardKey.Q, Key.Q), (KeyboardKey.V, Key.V), (KeyboardKey.X, Key.X), (KeyboardKey.Y, Key.Y), (KeyboardKey.Z, Key.Z),
        (KeyboardKey.Minus, Key.Minus), (KeyboardKey.Equal, Key.Equal), (KeyboardKey.KpSubtract, Key.Minus), (KeyboardKey.KpAdd, Key.Equal),
    ];

    /// <summary>Settings-store keys of the remembered window rectangle (pixels).</summary>
    public const string WindowXKey = "WindowX";
    public const string WindowYKey = "WindowY";
    public const string WindowWidthKey = "WindowWidth";
    public const string WindowHeightKey = "WindowHeight";

    private bool _open;
    private Scene? _scene;
    private bool _remember;
    private bool _pace = true;
    private int _appliedFps = int.MinValue;
    private X11ButtonEvents? _buttonEvents;

    private RaylibSoundOutput? _sound;
    private bool _lateOpened;
    private int _framesShown;
    private bool _openedWithVSync;
    private (int Width, int Height)? _plannedSize;
    private bool _sizeRemembered;
    private (int Width, int Height)? _hiddenSize;

    /// <summary>The message shown when there is no display to open a window on.</summary>
    public const string NoDisplayMessage = Hosting.ProgramHost.NoDisplayMessage;

    /// <summary>Exit code of a run whose display went away under its window (the service-unavailable code of sysexits).</summary>
    public const int DisplayLostExitCode = 69;

    private bool _displayLost;
    private string? _appliedTitle;
    private long _closeAnsweredFrame = -1;
    private bool _closeAnswer;

    /// <summary>Opens the native window and tells whether it really opened; tests give one that fails.</summary>
    internal Func<int, int, string, bool> InitWindow { get; init; } = static (width, height, title) =>
    {
        RL.InitWindow(width, height, title);
        return RL.IsWindowReady();
    };

    /// <summary>Whether a display is there to try; tests give their own.</summary>
    internal Func<bool> DisplayAvailable { get; init; } = HasDisplay;

    /// <summary>True once the display went away under the open window.</summary>
    public bool DisplayLost => _displayLost;

    /// <summary>Last-frame timings in milliseconds, for the performance mode.</summary>
    public double LastDrawMilliseconds { get; private set; }

    /// <summary>The window's last position and size while it was a plain window (pixels).</summary>
    public (int X, int Y, int Width, int Height)? LastWindowRect { get; private set; }

    /// <summary>Where to put the window when it opens (remembered from an earlier run).</summary>
    public (int X, int Y)? InitialPosition { get; set; }

    public double Now => _open ? RL.GetTime() : 0;

    public bool ShouldClose => _open && (NoticeDisplayLost() || CloseAsked());

    /// <summary>
    /// True when a display is there to open a window on. On Linux the display named by <c>DISPLAY</c> is reached and
    /// asked for OpenGL (the window library speaks X11, and crashes the process where it cannot open its window).
    /// </summary>
    public static bool HasDisplay() => DisplayProbe.CanOpenWindow();

    /// <summary>
    /// Opens the window if <see cref="OpenWindow"/> has not, then attaches <paramref name="scene"/>: fullscreen,
    /// vsync and frame pacing as <paramref name="options"/> ask now, and the screen's size and density.
    /// </summary>
    public void Open(Scene scene, RunOptions options)
    {
        if (!_open)
        {
            ReadRememberedWindow(scene.Settings, options);
            OpenWindow(options);
        }

        ShowWindow();

        this._scene = scene;
        _remember = options.RememberWindow;
        if (_displayLost)
        {
            scene.RequestQuit(DisplayLostExitCode);
        }

        if (options.VSync != _openedWithVSync)
        {
            // The options changed while the scene was built after the window opened.
            if (options.VSync)
            {
                RL.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                RL.ClearWindowState(ConfigFlags.VSyncHint);
            }

            _openedWithVSync = options.VSync;
        }

        if (options.Fullscreen)
        {
            ToggleFullscreen(scene);
        }

        if (_sound is not null)
        {
            SoundPlayer.Of(scene).UseOutput(_sound);
        }
        else if (!_lateOpened)
        {
            // The device opens after the first frame (OpenAfterFirstFrame); until then the player is not silent for good.
            SoundPlayer.Of(scene).OutputComing = true;
        }

        _pace = options.PaceFrames;
        ApplyFrameRate(scene, options);
        UpdateScreen(scene);
    }

    /// <summary>
    /// Takes the window's remembered size and place from <paramref name="store"/> (when <paramref name="options"/>
    /// remember the window and give no size) for <see cref="OpenWindow"/>. Call it before anything else may write the
    /// store, such as a scene being built meanwhile on another thread.
    /// </summary>
    public void ReadRememberedWindow(SettingsStore store, RunOptions options)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(options);
        _plannedSize = (options.Width, options.Height);
        if (options.RememberWindow && !options.SizeGiven && store.HasKey(WindowWidthKey) && store.HasKey(WindowHeightKey))
        {
            _plannedSize = (Math.Clamp(store.GetInt(WindowWidthKey), 240, 16384), Math.Clamp(store.GetInt(WindowHeightKey), 240, 16384));
            _sizeRemembered = true;
            if (store.HasKey(WindowXKey) && store.HasKey(WindowYKey))
            {
                InitialPosition ??= (store.GetInt(WindowXKey), store.GetInt(WindowYKey));
            }
        }
    }

    /// <summary>
    /// Opens the window (on the calling thread, which then draws every frame) before a scene is attached, at the size
    /// <see cref="ReadRememberedWindow"/> took, else the options' size. Touches no scene, so a scene can be built on
    /// another thread meanwhile; <see cref="Open"/> attaches it afterwards.
    /// </summary>
    /// <exception cref="NoDisplayException">There is no display.</exception>
    public void OpenWindow(RunOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (_open)
        {
            return;
        }

        var (width, height) = _plannedSize ?? (options.Width, options.Height);
        CreateWindow(options, width, height, hidden: false);
        _ = PlaceOnMonitor(width, height);
    }

    /// <summary>
    /// Opens the window unseen, at the options' own size, before the settings store is there to say which size it had
    /// last time: the slow part of opening (the display connection, the graphics context) then overlaps reading the
    /// store on another thread. Reads nothing <see cref="ReadRememberedWindow"/> writes, so that may run meanwhile;
    /// <see cref="ShowWindow"/> gives the window its remembered size and place and shows it. A window that is never
    /// shown is closed unseen by <see cref="Dispose"/>.
    /// </summary>
    /// <exception cref="NoDisplayException">There is no display.</exception>
    public void OpenHiddenWindow(RunOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (_open)
        {
            return;
        }

        CreateWindow(options, options.Width, options.Height, hidden: true);
        _hiddenSize = (options.Width, options.Height);
    }

    /// <summary>
    /// Shows the window <see cref="OpenHiddenWindow"/> opened, at the size and place <see cref="ReadRememberedWindow"/>
    /// took (fitted to the monitor, as <see cref="OpenWindow"/> does); the window library takes the new size before
    /// the first frame is drawn. Nothing when the window is already shown.
    /// </summary>
    public void ShowWindow()
    {
        if (!_open || _hiddenSize is not { } opened)
        {
            return;
        }

        _hiddenSize = null;
        var (width, height) = _plannedSize ?? opened;
        if ((width, height) != opened)
        {
            RL.SetWindowSize(width, height);
            if (InitialPosition is null)
            {
                // Centred on its monitor, as the window library places a new window.
                var monitor = RL.GetCurrentMonitor();
                var at = RL.GetMonitorPosition(monitor);
                RL.SetWindowPosition((int)at.X + Math.Max(0, (RL.GetMonitorWidth(monitor) - width) / 2), (int)at.Y + Math.Max(0, (RL.GetMonitorHeight(monitor) - height) / 2));
            }
        }

        var drawn = PlaceOnMonitor(width, height);
        if (drawn != opened)
        {
            // While the window is still unseen: the window library sets up its drawing area for the new size when the
            // display server's answer comes in (one round trip; the bound only matters where a window manager gives
            // the window another size than asked), and the graphics library takes the new size of the window at a
            // swap of its buffers. After both, the first frame is drawn at the new size, as in a window opened at it.
            for (var i = 0; i < ResizeEventPolls && !DrawsAt(drawn); i++)
            {
                RL.PollInputEvents();
            }

            RL.SwapScreenBuffer();
        }

        RL.ClearWindowState(ConfigFlags.HiddenWindow);
    }

    private const int ResizeEventPolls = 20_000;

    private static bool DrawsAt((int Width, int Height) size) => RL.GetRenderWidth() == size.Width && RL.GetRenderHeight() == size.Height;

    private void CreateWindow(RunOptions options, int width, int height, bool hidden)
    {
        if (!DisplayAvailable())
        {
            throw new NoDisplayException();
        }

        var flags = ConfigFlags.ResizableWindow;
        if (hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }

        if (options.Antialias)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        if (options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        RaylibLog.Install();
        RL.SetConfigFlags(flags);
        var opened = InitWindow(width, height, options.Title);

        // The window has its own connection to the display now; the probe's kept the server from resetting meanwhile.
        DisplayProbe.Release();
        if (!opened)
        {
            // Nothing else may touch a window that is not there: the window library would crash the process.
            throw new NoDisplayException();
        }

        X11DisplayWatch.WatchCurrentWindow();
        _open = true;
        _openedWithVSync = options.VSync;
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(240, 240);
    }

    /// <summary>
    /// What the first frame has no use for waits until it is on the screen, then opens here, once: the audio device,
    /// handed to the scene (the effects are made on the thread pool once it is open, and sounds asked for before they
    /// are loaded are skipped anyway), and the display connection that sees quick clicks (none can come before the
    /// window is seen).
    /// </summary>
    private void OpenAfterFirstFrame(Scene scene)
    {
        _lateOpened = true;
        _buttonEvents ??= X11ButtonEvents.TryOpen();
        _sound = RaylibSoundOutput.TryOpen();
        var player = SoundPlayer.Of(scene);
        player.OutputComing = false;
        if (_sound is not null)
        {
            player.UseOutput(_sound);
        }
    }

    // The window reports a close for the one frame it was asked; the scene's guard answers it once for that frame.
    private bool CloseAsked()
    {
        if (!RL.WindowShouldClose())
        {
            return false;
        }

        if (_scene?.Screen.CloseGuard is not { } guard)
        {
            return true;
        }

        var frame = _scene.Time.FrameCount;
        if (_closeAnsweredFrame != frame)
        {
            _closeAnsweredFrame = frame;
            _closeAnswer = guard();
        }

        return _closeAnswer;
    }

    /// <summary>Ends the run the first time the display is found gone: one line, then the normal shutdown.</summary>
    private bool NoticeDisplayLost()
    {
        if (_displayLost || !X11DisplayWatch.Lost)
        {
            return _displayLost;
        }

        _displayLost = true;
        Log.Warning("the display went away (the connection to the X server was lost); closing the window");
        _scene?.RequestQuit(DisplayLostExitCode);
        return true;
    }

    // A remembered window (or one given a place) is fitted to the monitor it opens on, so it is never larger than
    // the screen or partly off it; a size given on the command line is kept as asked.
    private (int Width, int Height) PlaceOnMonitor(int width, int height)
    {
        if (!_sizeRemembered && InitialPosition is null)
        {
            return (width, height);
        }

        var monitors = new List<MonitorArea>();
        for (var i = 0; i < RL.GetMonitorCount(); i++)
        {
            var at = RL.GetMonitorPosition(i);
            monitors.Add(new MonitorArea((int)at.X, (int)at.Y, RL.GetMonitorWidth(i), RL.GetMonitorHeight(i)));
        }

        var fit = WindowFit.Fit(width, height, InitialPosition, monitors, RL.GetCurrentMonitor());
        if (!_sizeRemembered)
        {
            fit = fit with { Width = width, Height = height };
        }

        if (fit.Width != width || fit.Height != height)
        {
            Log.Info($"The remembered window of {width} x {height} is larger than the screen; it opens at {fit.Width} x {fit.Height}.");
            RL.SetWindowSize(fit.Width, fit.Height);
        }

        if (fit.Position is { } p)
        {
            RL.SetWindowPosition(p.X, p.Y);
        }

        return (fit.Width, fit.Height);
    }

    private void ApplyFrameRate(Scene scene, RunOptions options)
    {
        var want = !_pace ? 0 : scene.Time.TargetFrameRate > 0 ? scene.Time.TargetFrameRate : options.VSync ? 60 : 0;
        if (want != _appliedFps)
        {
            RL.SetTargetFPS(want);
            _appliedFps = want;
        }
    }

    /// <summary>Switches between a window and fullscreen on the current monitor.</summary>
    public void ToggleFullscreen(Scene scene)
    {
        if (!_open)
        {
            return;
        }

        RL.ToggleBorderlessWindowed();
        scene.Screen.IsFullscreen = !scene.Screen.IsFullscreen;
    }

    public void BeginFrame(Scene scene)
    {
        if (!_lateOpened && _framesShown > 0)
        {
            OpenAfterFirstFrame(scene);
        }

        _sound?.Update();
        var raw = scene.RawInput;
        raw.NextFrame();
        var keys = raw.WantsFullKeyboard ? FullKeyMap : KeyMap;
        foreach (var (from, to) in keys)
        {
            raw.SetKey(to, RL.IsKeyDown(from));
        }

        // The window library's queue of presses keeps a key that went down and up again within one frame.
        for (var k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed())
        {
            foreach (var (from, to) in keys)
            {
                if ((int)from == k)
                {
                    raw.AddKeyPress(to);
                }
            }
        }

        if (raw.WantsFullKeyboard)
        {
            for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
            {
                if (c is <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF) and >= 0x20)
                {
                    raw.AddTypedText(char.ConvertFromUtf32(c));
                }
            }
        }

        if (scene.Screen.Title is { } title && !string.Equals(title, _appliedTitle, StringComparison.Ordinal))
        {
            RL.SetWindowTitle(title);
            _appliedTitle = title;
        }

        if (!scene.Screen.IsFullscreen && !RL.IsWindowMinimized())
        {
            var pos = RL.GetWindowPosition();
            LastWindowRect = ((int)pos.X, (int)pos.Y, RL.GetScreenWidth(), RL.GetScreenHeight());
        }

        raw.MousePosition = RL.GetMousePosition();
        raw.MouseInsideWindow = RL.IsCursorOnScreen();
        var held = RL.IsMouseButtonDown(MouseButton.Left);
        var quick = _buttonEvents?.TakeQuickClicks(held, true) ?? 0;
        if (quick > 0)
        {
            // The click may have come before the window library saw the pointer move (or enter the window): ask the
            // server where the pointer is, and press there.
            if (_buttonEvents!.TryPointer(out var sx, out var sy))
            {
                var origin = RL.GetWindowPosition();
                var px = sx - (int)origin.X;
                var py = sy - (int)origin.Y;
                if (px >= 0 && py >= 0 && px < RL.GetScreenWidth() && py < RL.GetScreenHeight())
                {
                    raw.MousePosition = new Vector2(px, py);
                }
                else
                {
                    quick = 0;
                }
            }
            else if (!raw.MouseInsideWindow)
            {
                quick = 0;
            }
        }

        raw.SetMouseLeft(held, quick);
        raw.MouseWheel = RL.GetMouseWheelMove();
        raw.Touches.Clear();
        var touches = RL.GetTouchPointCount();
        for (var i = 0; i < touches; i++)
        {
            raw.Touches.Add(new RawTouch(RL.GetTouchPointId(i), RL.GetTouchPosition(i)));
        }

        raw.GamepadStick = RL.IsGamepadAvailable(0)
            ? new Vector2(RL.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -RL.GetGamepadAxisMovement(0, GamepadAxis.LeftY))
            : Vector2.Zero;

        UpdateScreen(scene);
        scene.SetAppPaused(RL.IsWindowMinimized());
        _sound?.SetPaused(scene.IsAppPaused);
        if (raw.WasKeyPressed(Key.F11) || raw.WasChordPressed(Key.LeftAlt, Key.RightAlt, Key.Enter))
        {
            ToggleFullscreen(scene);
        }
    }

    private static void UpdateScreen(Scene scene)
    {
        scene.Screen.Width = Math.Max(1, RL.GetScreenWidth());
        scene.Screen.Height = Math.Max(1, RL.GetScreenHeight());
        scene.Screen.HasFocus = RL.IsWindowFocused();
        var monitor = RL.GetCurrentMonitor();
        var mmWide = RL.GetMonitorPhysicalWidth(monitor);
        var pxWide = RL.GetMonitorWidth(monitor);
        var dpi = mmWide > 0 ? pxWide / (mmWide / 25.4f) : 0f;
        scene.Screen.Dpi = dpi is > 30f and < 1000f ? dpi : 0f;
    }

    public void Draw(Scene scene)
    {
        var start = RL.GetTime();
        var reg = scene.Drawing;
        var profiler = scene.Profiler;
        var sync = profiler.Enabled && profiler.SyncGpu;
        RL.BeginDrawing();
        var bg = reg.Background;
        RL.ClearBackground(new Raylib_cs.Color((byte)(bg.R * 255), (byte)(bg.G * 255), (byte)(bg.B * 255), (byte)255));
        var mark = FrameProfiler.Now();
        if (!reg.WorldCovered)
        {
            reg.WorldRenderer?.DrawWorld(scene, reg, scene.Time.PhysicsInterpolation);
        }

        if (sync)
        {
            Rlgl.DrawRenderBatchActive();
            GpuSync.Finish();
        }

        profiler.Add(FramePart.WorldDraw, mark);
        mark = FrameProfiler.Now();
        var screen = reg.ScreenDrawers;
        for (var i = 0; i < screen.Count; i++)
        {
            screen[i].DrawOnScreen(scene);
        }

        scene.RunImmediateGui();
        if (sync)
        {
            Rlgl.DrawRenderBatchActive();
            GpuSync.Finish();
        }

        profiler.Add(FramePart.InterfaceDraw, mark);
        LastDrawMilliseconds = (RL.GetTime() - start) * 1000.0;
        profiler.MarkWorkEnd();
        RL.EndDrawing();
        _framesShown++;
        ApplyFrameRateFromScene(scene);
    }

    private void ApplyFrameRateFromScene(Scene scene)
    {
        var want = scene.Time.TargetFrameRate;
        if (_pace && want > 0 && want != _appliedFps)
        {
            RL.SetTargetFPS(want);
            _appliedFps = want;
        }
    }

    public bool SaveScreenshot(string path)
    {
        if (!_open || _displayLost)
        {
            Log.Warning($"No screenshot saved to {path}: there is no window to take it from.");
            return false;
        }

        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);

        // The image library would open a named pipe or a device there and wait on it.
        if (SafeFile.KindOf(full) is not (FileKind.Missing or FileKind.Regular) and var kind)
        {
            Log.Warning($"No screenshot saved to {full}: {NotARegularFileException.Describe(kind)}.");
            return false;
        }

        var image = RL.LoadImageFromScreen();
        try
        {
            if (RL.ExportImage(image, full))
            {
                return true;
            }

            Log.Warning($"No screenshot saved to {full}: the image could not be written there.");
            return false;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (_open)
        {
            if (_remember && _scene is not null && LastWindowRect is { } r)
            {
                // A store that cannot reach the disk keeps these in memory and says so once itself.
                var store = _scene.Settings;
                using var batch = store.BatchWrites();
                store.SetInt(WindowXKey, r.X);
                store.SetInt(WindowYKey, r.Y);
                store.SetInt(WindowWidthKey, r.Width);
                store.SetInt(WindowHeightKey, r.Height);
            }

            if (_sound is not null)
            {
                _scene?.FindService<SoundPlayer>()?.UseOutput(new SilentSoundOutput());
                _sound.Dispose();
                _sound = null;
            }

            // A lost display has nothing left to close; talking to it again would only meet the fault again.
            if (!_displayLost)
            {
                _buttonEvents?.Dispose();
                RL.CloseWindow();
            }

            _buttonEvents = null;
            _open = false;
        }
    }
}
