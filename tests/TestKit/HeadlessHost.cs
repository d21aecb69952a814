using System.Globalization;
using Tovenrik.Runtime.Platform;
using Tovenrik.Runtime.Storage;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;

namespace KitchenFling.TestKit;

/// <summary>
/// A scene run by the real main loop on the real headless backend, one frame at a time, with only the clock
/// swapped for a <see cref="ManualClock"/> that moves by <see cref="FrameSeconds"/> each frame. Input given
/// through <see cref="Input"/>, <see cref="Tap"/> or <see cref="PressKey"/> reaches the scene at the start of the
/// next frame, after the backend has begun it, as a window's input does.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly FrameLoop _loop;
    private readonly List<Action<RawInput>> _pendingInput = new();
    private bool _disposed;

    /// <summary>
    /// Hosts <paramref name="scene"/> (a new scene on an in-memory store when none) on a screen of
    /// <paramref name="width"/> x <paramref name="height"/> pixels, stepping <paramref name="frameSeconds"/> seconds a frame.
    /// The scene's wall clock becomes the host's clock (the one it had when that was a <see cref="ManualClock"/>).
    /// </summary>
    public HeadlessHost(Scene? scene = null, double frameSeconds = 1.0 / 60.0, int width = 540, int height = 960)
    {
        if (!(frameSeconds > 0) || !double.IsFinite(frameSeconds))
        {
            throw new ArgumentOutOfRangeException(nameof(frameSeconds), frameSeconds, "A frame lasts a positive, finite number of seconds.");
        }

        Scene = scene ?? new Scene(SettingsStore.InMemory(), new ManualClock());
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

    /// <summary>The hosted scene.</summary>
    public Scene Scene { get; }

    /// <summary>The clock the backend steps: frame seconds from 0, and the scene's wall clock.</summary>
    public ManualClock Clock { get; }

    /// <summary>Seconds of the frame clock per frame.</summary>
    public double FrameSeconds { get; }

    /// <summary>Frames run by this host so far.</summary>
    public int Frame => _loop.Frames;

    /// <summary>Describes the state of what is under test; named steps that time out quote it.</summary>
    public Func<string>? State { get; set; }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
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
    /// Taps the centre of the interface element named <paramref name="name"/>, where it is laid out now: the mouse
    /// goes down there for one frame and comes up there the next. Fails when no live element has that name.
    /// </summary>
    public void Tap(string name)
    {
        var target = Scene.Find(name);
        var rect = target?.GetComponent<UIRect>();
        if (target is null || target.IsDestroyed || rect?.Canvas is null)
        {
            throw new InvalidOperationException($"Tap on \"{name}\" at frame {Frame}: no interface element has that name. State: {State?.Invoke() ?? "-"}");
        }

        if (!target.ActiveInHierarchy)
        {
            throw new InvalidOperationException($"Tap on \"{name}\" at frame {Frame}: the element is inactive. State: {State?.Invoke() ?? "-"}");
        }

        var centre = rect.ScreenRect().Center;
        var window = Scene.Screen.ScreenToWindow(centre);
        Input(raw =>
        {
            raw.MouseInsideWindow = true;
            raw.MousePosition = window;
            raw.MouseLeftDown = true;
        });
        Step();
        Input(raw => raw.MouseLeftDown = false);
        Step();
    }

    /// <summary>Holds <paramref name="key"/> down for one frame and releases it the next.</summary>
    public void PressKey(Key key)
    {
        Input(raw => raw.SetKey(key, true));
        Step();
        Input(raw => raw.SetKey(key, false));
        Step();
    }

    /// <summary>Shuts the scene down as the main loop does when it ends.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Scene.Shutdown();
    }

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

/// <summary>A named step of a headless test that did not come true in time.</summary>
public sealed class StepTimeoutException : Exception
{
    public StepTimeoutException(string step, int frame, double seconds, double maxSeconds, string? state)
        : base(string.Create(
            CultureInfo.InvariantCulture,
            $"Step \"{step}\" did not hold within {maxSeconds} s: frame {frame}, {seconds:0.###} s of unscaled time; state: {state ?? "-"}"))
    {
        Step = step;
        Frame = frame;
    }

    /// <summary>The step's name.</summary>
    public string Step { get; }

    /// <summary>The host's frame when the step gave up.</summary>
    public int Frame { get; }
}
