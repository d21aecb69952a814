using System.Text.Json;

namespace KitchenFling.EndToEnd.Tests;

/// <summary>
/// What a game run has loaded when its first frame is drawn (the first-frame event line names it): the game, its
/// libraries and the parts of .NET they use; nothing of the developer tools, the demos, the makers' report or their
/// charting and database libraries, and not the cryptography library (whose native half costs megabytes and
/// milliseconds at start-up).
/// </summary>
public sealed class StartupAssembliesTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "kf-e2e-assemblies-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AGameRunLoadsNoToolDemoReportNorCryptographyBeforeItsFirstFrame(bool headless)
    {
        Assert.SkipWhen(AppProcess.NativeProgram, "a native program is one module: what it has loaded at its first frame says nothing");
        var why = headless ? null : XServer.Unavailable();
        Assert.SkipWhen(why is not null, $"no display can be had here: {why}");

        using var x = headless ? null : XServer.Start();
        using var app = AppProcess.Start(x?.Display ?? string.Empty, "--data-dir", _data, "--frames", "3", headless ? "--headless" : "--events");
        var line = app.WaitForLine(l => l.Contains("\"first-frame\"", StringComparison.Ordinal), TimeSpan.FromSeconds(120), "the first drawn frame");
        var loaded = JsonDocument.Parse(line).RootElement.GetProperty("assemblies").GetString()!.Split(',');

        Assert.Contains("KitchenFling.Game", loaded);
        Assert.Contains("Tovenrik.Runtime", loaded);
        Assert.Contains("Tovenrik.Marketing", loaded);
        var unwanted = loaded.Where(n =>
            n is "KitchenFling.Tools" or "KitchenFling.Demos" or "KitchenFling.Report" or "System.Security.Cryptography" ||
            n.StartsWith("ScottPlot", StringComparison.Ordinal) || n.StartsWith("SkiaSharp", StringComparison.Ordinal) ||
            n.StartsWith("HarfBuzzSharp", StringComparison.Ordinal) || n.StartsWith("DuckDB", StringComparison.Ordinal));
        Assert.Equal(string.Empty, string.Join(',', unwanted));
        Assert.Equal(0, app.WaitForExit(TimeSpan.FromSeconds(120)));
    }
}
