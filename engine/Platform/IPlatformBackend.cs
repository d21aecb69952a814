namespace Tovenrik.Runtime.Platform;

/// <summary>A place the main loop runs in: a window, or nothing at all (headless).</summary>
public interface IPlatformBackend : IDisposable
{
    /// <summary>Seconds on this backend's clock.</summary>
    double Now { get; }

    /// <summary>True once the user closed the window.</summary>
    bool ShouldClose { get; }

    /// <summary>Opens the window (if any) for the scene.</summary>
    void Open(Scene scene, RunOptions options);

    /// <summary>Reads the platform's input and window state into the scene before its frame.</summary>
    void BeginFrame(Scene scene);

    /// <summary>Draws the scene and presents the frame.</summary>
    void Draw(Scene scene);

    /// <summary>Saves what was drawn last as a PNG; false where nothing is drawn.</summary>
    bool SaveScreenshot(string path);
}
