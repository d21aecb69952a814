using System.Numerics;
using Tovenrik.Runtime.Platform;
using Tovenrik.Runtime.Storage;
using Tovenrik.Runtime.UI;

namespace Tovenrik.Runtime.Hosting;

/// <summary>
/// Runs a scene headless, one frame at a time, for a game's own tests and tools: the real frame loop
/// (<see cref="FrameLoop"/>) on the real headless backend, with only the clock swapped for a <see cref="ManualClock"/>
/// that moves by <see cref="FrameSeconds"/> each frame. It taps interface elements by name, drags, presses keys, and
/// steps frames until a named condition holds, failing with the condition's name, the frame and the state when it
/// does not. Nothing here sleeps or reads the wall clock.
/// </summary>
/// <remarks>
/// <para>The driver is a host: it has its own <see cref="HostContext"/> (log sink, event lines, asset folders) unless
/// the scene already belongs to one or a host is current where it is made, and it makes its scene and host current on the flow that made it and again on
/// every call (<see cref="Scene.MakeCurrent"/>), so the libraries' static doors (a game manager's instance, the input
/// handler's queries) answer for this scene between frames too. Disposing it ends the scene.</para>
/// <para>Input given through <see cref="Input"/>, <see cref="Tap"/>, <see cref="Drag"/> or <see cref="PressKey"/>
/// reaches the scene at the start of the next frame, after the backend has begun it, as a window's input does.
/// Positions taken by the pointer helpers are screen pixels with the origin at the bottom left and y up (the touches'
/// convention); <see cref="RawInput.MousePosition"/> itself is in window pixels, origin top left.</para>
/// </remarks>
public class HeadlessDriver : IDisposable
{
    private readonly FrameLoop _loop;
    private readonly List<Action<RawInput>> _pendingInput = new();
    private bool _disposed;

    /// <summary>
    /// Drives <paramref name="scene"/> (a new scene on an in-memory store when none) on a screen of
    /// <paramref name="width"/> x <paramref name="height"/> pixels, stepping <paramref name="frameSeconds"/> seconds a
    /// frame, under <paramref name="host"/> (else the scene's own host, else the host current on the calling flow, else a
    /// new one). The scene's wall clock becomes the
    /// driver's clock (the one it had when that was a <see cref="ManualClock"/>).
    /// </summary>
    public HeadlessDriver(Scene? scene = null, double frameSeconds = 1.0 / 60.0, int width = 540, int height = 960, HostContext? host = null)
    {
        if (!(frameSeconds > 0) || !double.IsFinite(frameSeconds))
        {
            throw new ArgumentOutOfRangeException(nameof(frameSeconds), frameSeconds, "A frame lasts a positive, finite number of seconds.");
        }

        Host = host ?? scene?.Host ?? HostContext.Current ?? new HostContext();
        using (Host.Enter())
        {
            Scene = scene ?? new Scene(SettingsStore.InMemory(), new ManualClock());
        }

        Scene.Host ??= Host;
        Scene.MakeCurrent();
        Clock = Scene.WallClock as ManualClock ?? new ManualClock();
        Scene.WallClock = Clock;
        FrameSeconds = frameSeconds;
        var options = new RunOptions
        {
            Width = width,
            Height = height,
            HeadlessFrameSeconds = frameSeconds,
            BeforeFrame = ApplyInput,
        };
        _loop = new FrameLoop(Scene, new HeadlessBackend(Clock), options);
    }

    /// <summary>The driven scene.</summary>
    public Scene Scene { get; }

    /// <summary>The host the scene runs under.</summary>
    public HostContext Host { get; }

    /// <summary>The clock the backend steps: frame seconds from 0, and the scene's wall clock.</summary>
    public ManualClock Clock { get; }

    /// <summary>Seconds of the frame clock per frame.</summary>
    public double FrameSeconds { get; }

    /// <summary>Frames run by this driver so far.</summary>
    public int Frame => _loop.Frames;

    /// <summary>Describes the state of what is driven; named steps that time out quote it.</summary>
    public Func<string>? State { get; set; }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Scene.MakeCurrent();
        for (var i = 0; i < frames; i++)
        {
            _loop.RunFrame();
        }
    }

    /// <summary>Runs the frames that cover <paramref name="seconds"/> of the frame clock (rounded up to whole frames).</summary>
    public void StepSeconds(double seconds) => Step(FramesFor(seconds));

    /// <summary>
    /// Runs frames until <paramref name="until"/> holds (checked before each frame), for at most
    /// <paramref name="maxSeconds"/> of the frame clock; then fails with a <see cref="StepTimeoutException"/>
    /// that names <paramref name="step"/>, the frame, the time and the <see cref="State"/>.
    /// </summary>
    public void StepUntil(string step, Func<bool> until, double maxSeconds = 20)
    {
        ArgumentNullException.ThrowIfNull(until);
        Scene.MakeCurrent();
        var limit = Frame + FramesFor(maxSeconds);
        while (!until())
        {
            if (Frame >= limit)
            {
                throw new StepTimeoutException(step, Frame, Scene.Time.UnscaledTotalTime, maxSeconds, State?.Invoke());
            }

            Step();
        }
    }

    /// <summary>Changes the raw input at the start of the next frame (after the backend began it).</summary>
    public void Input(Action<RawInput> change)
    {
        ArgumentNullException.ThrowIfNull(change);
        _pendingInput.Add(change);
    }

    /// <summary>
    /// Taps the centre of the interface element named <paramref name="name"/>, where it is laid out now: the pointer
    /// goes down there for one frame and comes up there the next. Fails when no live, active element has that name.
    /// </summary>
    public void Tap(string name)
    {
        var centre = CentreOf(name, "Tap on");
        PointerDown(centre);
        Step();
        PointerUp();
        Step();
    }

    /// <summary>
    /// Drags the pointer from <paramref name="from"/> to <paramref name="to"/> (screen pixels, origin bottom left):
    /// down at the start for one frame, then <paramref name="frames"/> frames of even steps along the line, then up
    /// at the end in the next frame. Runs 2 + <paramref name="frames"/> frames.
    /// </summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        PointerDown(from);
        Step();
        for (var i = 1; i <= frames; i++)
        {
            PointerMove(Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }

        PointerUp();
        Step();
    }

    /// <summary>Drags from the centre of the interface element named <paramref name="name"/> by <paramref name="offset"/> screen pixels (see <see cref="Drag(Vector2, Vector2, int)"/>).</summary>
    public void DragElement(string name, Vector2 offset, int frames = 10)
    {
        var centre = CentreOf(name, "Drag of");
        Drag(centre, centre + offset, frames);
    }

    /// <summary>Puts the pointer down at <paramref name="screen"/> (screen pixels, origin bottom left) from the next frame on.</summary>
    public void PointerDown(Vector2 screen)
    {
        var window = ToWindow(screen);
        Input(raw =>
        {
            raw.MouseInsideWindow = true;
            raw.MousePosition = window;
            raw.MouseLeftDown = true;
        });
    }

    /// <summary>Moves the pointer to <paramref name="screen"/> (screen pixels, origin bottom left) from the next frame on.</summary>
    public void PointerMove(Vector2 screen)
    {
        var window = ToWindow(screen);
        Input(raw => raw.MousePosition = window);
    }

    /// <summary>Lifts the pointer from the next frame on.</summary>
    public void PointerUp() => Input(raw => raw.MouseLeftDown = false);

    /// <summary>Holds <paramref name="key"/> down for one frame and releases it the next.</summary>
    public void PressKey(Key key)
    {
        Input(raw => raw.SetKey(key, true));
        Step();
        Input(raw => raw.SetKey(key, false));
        Step();
    }

    /// <summary>The centre of the interface element named <paramref name="name"/> in screen pixels (origin bottom left), where it is laid out now.</summary>
    public Vector2 CentreOf(string name) => CentreOf(name, "Looking up");

    /// <summary>Ends the scene as the main loop does when it ends.</summary>
    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (disposing)
        {
            Scene.Shutdown();
        }
    }

    private Vector2 CentreOf(string name, string what)
    {
        var target = Scene.Find(name);
        var rect = target?.GetComponent<UIRect>();
        if (target is null || target.IsDestroyed || rect?.Canvas is null)
        {
            throw new InvalidOperationException($"{what} \"{name}\" at frame {Frame}: no interface element has that name. State: {State?.Invoke() ?? "-"}");
        }

        if (!target.ActiveInHierarchy)
        {
            throw new InvalidOperationException($"{what} \"{name}\" at frame {Frame}: the element is inactive. State: {State?.Invoke() ?? "-"}");
        }

        return rect.ScreenRect().Center;
    }

    private Vector2 ToWindow(Vector2 screen) => Scene.Screen.ScreenToWindow(screen);

    private int FramesFor(double seconds) => Math.Max(0, (int)Math.Ceiling((seconds / FrameSeconds) - 1e-6));

    private void ApplyInput(Scene scene)
    {
        if (_pendingInput.Count == 0)
        {
            return;
        }

        foreach (var change in _pendingInput)
        {
            change(scene.RawInput);
        }

        _pendingInput.Clear();
    }
}
