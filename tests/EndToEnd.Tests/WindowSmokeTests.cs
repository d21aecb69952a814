/*
 * Checks the basic life of the real window on a private display: it draws a first frame, has the
 * expected size, can be captured, and exits with code 0 on request. The log is read only after the
 * exit, when the closing line must be there.
 */
namespace KitchenFling.EndToEnd.Tests;

public sealed class WindowSmokeTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "kf-e2e-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    [Fact]
    public void TheWindowOpensDrawsAndClosesCleanlyOnTerminate()
    {
        var why = XServer.Unavailable();
        Assert.SkipWhen(why is not null, $"no display can be had here: {why}");

        using var x = XServer.Start();
        using var app = AppProcess.Start(x.Display, "--data-dir", _data, "--demo", "splash", "--events");
        // The event proves a frame was drawn before the window is measured and captured.
        app.WaitForLine(l => l.Contains("\"first-frame\"", StringComparison.Ordinal), TimeSpan.FromSeconds(120), "the first drawn frame");
        var window = x.FindWindow("Kitchen Fling", TimeSpan.FromSeconds(120));
        var (_, _, w, h) = x.Geometry(window);
        Assert.Equal((540, 960), (w, h));

        var shot = Path.Combine(AppProcess.ArtifactsFolder, "splash.png");
        x.Screenshot(shot);
        // A size check only: it shows that a picture was written, not what it contains.
        Assert.True(new FileInfo(shot).Length > 1000);

        Assert.Equal(0, app.Terminate(TimeSpan.FromSeconds(60)));
        Assert.Contains("closing", File.ReadAllText(Path.Combine(_data, "kitchen-fling.log")), StringComparison.Ordinal);
    }
}
