namespace KitchenFling.EndToEnd.Tests;

/// <summary>
/// A window whose size the settings store remembers opens at that size (fitted to the screen) and draws its very first
/// frame there: the window opens unseen while the store is read, and is resized before it shows.
/// </summary>
public sealed class RememberedWindowTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "kf-e2e-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    [Theory]
    [InlineData(540, 960, 540, 960)]
    [InlineData(420, 760, 420, 760)]
    [InlineData(2000, 3000, 614, 922)]
    public void TheFirstFrameIsDrawnWholeAtTheRememberedSizeFittedToTheScreen(int width, int height, int shownWidth, int shownHeight)
    {
        var why = XServer.Unavailable();
        Assert.SkipWhen(why is not null, $"no display can be had here: {why}");

        Directory.CreateDirectory(_data);
        File.WriteAllText(
            Path.Combine(_data, "settings.json"),
            "{\"format\": 1, \"entries\": {\"WindowX\": {\"i\": 100}, \"WindowY\": {\"i\": 40}, " +
            $"\"WindowWidth\": {{\"i\": {width}}}, \"WindowHeight\": {{\"i\": {height}}}}}}}");
        var shot = Path.Combine(AppProcess.ArtifactsFolder, $"remembered-{width}x{height}.png");
        File.Delete(shot);

        using var x = XServer.Start();
        using (var app = AppProcess.Start(x.Display, "--data-dir", _data, "--frames", "1", "--screenshot", shot))
        {
            Assert.Equal(0, app.WaitForExit(TimeSpan.FromSeconds(120)));
        }

        var picture = PngPixels.Read(shot);
        Assert.Equal((shownWidth, shownHeight), (picture.Width, picture.Height));

        // The loading screen fills the window with its light background: no corner of the frame is left undrawn.
        foreach (var (px, py) in new[] { (1, 1), (picture.Width - 2, 1), (picture.Width / 2, picture.Height / 2), (1, picture.Height - 2), (picture.Width - 2, picture.Height - 2) })
        {
            var (r, g, b) = picture.At(px, py);
            Assert.True(r + g + b > 300, $"the first frame is dark at ({px}, {py}): {r}, {g}, {b}");
        }
    }
}
