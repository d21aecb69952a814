namespace Tovenrik.Runtime.Platform;

/// <summary>
/// One frame of the main loop at a time: the backend's input and clock, the scene's tick, drawing and the
/// profiler, in that order. <see cref="MainLoop.Run"/> repeats it; tests call <see cref="RunFrame"/> themselves.
/// </summary>
public sealed class FrameLoop
{
    private readonly Scene scene;
    private readonly IPlatformBackend backend;
    private readonly RunOptions options;
    private double last;

    /// <summary>Opens <paramref name="backend"/> for <paramref name="scene"/>; the first frame's delta starts from now on its clock.</summary>
    public FrameLoop(Scene scene, IPlatformBackend backend, RunOptions options)
    {
        this.scene = scene ?? throw new ArgumentNullException(nameof(scene));
        this.backend = backend ?? throw new ArgumentNullException(nameof(backend));
        this.options = options ?? throw new ArgumentNullException(nameof(options));
        backend.Open(scene, options);
        last = backend.Now;
    }

    /// <summary>Frames run so far.</summary>
    public int Frames { get; private set; }

    /// <summary>True once the window closed, the scene asked to quit or the frame limit was reached.</summary>
    public bool ShouldStop => backend.ShouldClose || scene.QuitRequested || (options.Frames is { } limit && Frames >= limit);

    /// <summary>Runs one frame; its delta is the time the backend's clock moved since the last frame (seconds).</summary>
    public void RunFrame()
    {
        scene.Profiler.BeginFrame();
        backend.BeginFrame(scene);
        var now = backend.Now;
        var dt = now - last;
        last = now;
        options.BeforeFrame?.Invoke(scene);
        scene.Tick(dt);
        backend.Draw(scene);
        scene.Profiler.EndFrame();
        options.AfterFrame?.Invoke(scene);
        Frames++;
    }
}
