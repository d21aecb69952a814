namespace Tovenrik.Runtime.Platform;

/// <summary>
/// One frame of the main loop at a time: the backend's input and clock, the scene's tick, drawing and the
/// profiler, in that order. <see cref="MainLoop.Run"/> repeats it; tests call <see cref="RunFrame"/> themselves.
/// </summary>
public sealed class FrameLoop
{
    private readonly Scene _scene;
    private readonly IPlatformBackend _backend;
    private readonly RunOptions _options;
    private double _last;

    /// <summary>Opens <paramref name="backend"/> for <paramref name="scene"/>; the first frame's delta starts from now on its clock.</summary>
    public FrameLoop(Scene scene, IPlatformBackend backend, RunOptions options)
    {
        this._scene = scene ?? throw new ArgumentNullException(nameof(scene));
        this._backend = backend ?? throw new ArgumentNullException(nameof(backend));
        this._options = options ?? throw new ArgumentNullException(nameof(options));
        backend.Open(scene, options);
        _last = backend.Now;
    }

    /// <summary>Frames run so far.</summary>
    public int Frames { get; private set; }

    /// <summary>True once the window closed, the scene asked to quit or the frame limit was reached.</summary>
    public bool ShouldStop => _backend.ShouldClose || _scene.QuitRequested || (_options.Frames is { } limit && Frames >= limit);

    /// <summary>
    /// Runs one frame; its delta is the time the backend's clock moved since the last frame (seconds), or
    /// <see cref="RunOptions.FixedFrameSeconds"/> when set.
    /// </summary>
    public void RunFrame()
    {
        _scene.Profiler.BeginFrame();
        _backend.BeginFrame(_scene);
        var now = _backend.Now;
        var dt = _options.FixedFrameSeconds ?? (now - _last);
        _last = now;
        _options.BeforeFrame?.Invoke(_scene);
        _scene.Tick(dt);
        _backend.Draw(_scene);
        _scene.Profiler.EndFrame();
        _options.AfterFrame?.Invoke(_scene);
        Frames++;
    }
}
