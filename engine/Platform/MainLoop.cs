using Tovenrik.Runtime.Diagnostics;

namespace Tovenrik.Runtime.Platform;

/// <summary>Runs a scene on a backend until a frame limit, a closed window or a quit request.</summary>
public static class MainLoop
{
    /// <summary>Runs the loop and returns the exit code (0, or what the scene asked for).</summary>
    public static int Run(Scene scene, IPlatformBackend backend, RunOptions options)
    {
        // The scene (and its host) is current on this flow for the whole run, between frames too.
        using var current = scene.Enter();
        var loop = new FrameLoop(scene, backend, options);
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
                else if (backend is not RaylibBackend)
                {
                    // The window says itself why it saved none.
                    Log.Warning($"No screenshot saved to {shot}: nothing is drawn in this mode.");
                }
            }
        }
        finally
        {
            scene.Shutdown();
        }

        return scene.ExitCode;
    }
}
