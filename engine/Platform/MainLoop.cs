using Tovenrik.Runtime.Diagnostics;

namespace Tovenrik.Runtime.Platform;

/// <summary>Runs a scene on a backend until a frame limit, a closed window or a quit request.</summary>
public static class MainLoop
{
    /// <summary>Runs the loop and returns the exit code (0, or what the scene asked for).</summary>
    public static int Run(Scene scene, IPlatformBackend backend, RunOptions options)
    {
        var loop = new FrameLoop(scene, backend, options);
        var outer = Scene.Running;
        Scene.Running = scene;
        try
        {
            while (!loop.ShouldStop)
            {
                loop.RunFrame();
            }

            if (options.ScreenshotPath is { } shot)
            {
                if (backend.SaveScreenshot(shot))
                {
                    Log.Info($"Screenshot saved to {shot}");
                }
                else
                {
                    Log.Warning($"No screenshot saved to {shot}: nothing is drawn in this mode.");
                }
            }
        }
        finally
        {
            Scene.Running = outer;
            scene.Shutdown();
        }

        return scene.ExitCode;
    }
}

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
