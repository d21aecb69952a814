namespace KitchenFling.Engine;

/// <summary>Runs a scene on a backend until a frame limit, a closed window or a quit request.</summary>
public static class MainLoop
{
    /// <summary>Runs the loop and returns the exit code (0, or what the scene asked for).</summary>
    public static int Run(Scene scene, IPlatformBackend backend, RunOptions options)
    {
        backend.Open(scene, options);
        var last = backend.Now;
        var frames = 0;
        var outer = Scene.Running;
        Scene.Running = scene;
        try
        {
            while (!backend.ShouldClose && !scene.QuitRequested && (options.Frames is null || frames < options.Frames))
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
                frames++;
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
