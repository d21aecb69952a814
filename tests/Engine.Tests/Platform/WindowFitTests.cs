using Tovenrik.Runtime.Platform;

namespace Tovenrik.Runtime.Tests.Platform;

public class WindowFitTests
{
    private static readonly MonitorArea Tall = new(0, 0, 1920, 2000);

    /// <summary>
    /// Remembered size and place against one monitor of the given size at the desktop's origin; expected size and place
    /// (place -1 -1: left to the system).
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 100, 50, 1280, 1024, 518, 922, 381, 51)]    // a tall phone window on a small screen: 90 % of its height, centred
    [InlineData(8000, 8000, 0, 0, 1280, 1024, 922, 922, 179, 51)]        // far too large both ways: a square of 90 % of the shorter side
    [InlineData(8000, 8000, -1, -1, 1280, 1024, 922, 922, 179, 51)]      // no place remembered: centred all the same
    [InlineData(2000, 600, 10, 10, 1280, 1024, 1152, 346, 64, 339)]      // too wide only: 90 % of the width, aspect kept
    [InlineData(540, 960, 100, 40, 1280, 1024, 540, 960, 100, 40)]       // fits: size and place kept
    [InlineData(540, 960, 1100, 500, 1280, 1024, 540, 960, 740, 64)]     // fits, but hangs off the bottom right: moved on
    [InlineData(540, 960, -300, -50, 1280, 1024, 540, 960, 0, 0)]        // off the top left: moved on
    [InlineData(540, 960, -1, -1, 1280, 1024, 540, 960, -1, -1)]         // no place: left to the system
    [InlineData(1280, 1024, 0, 0, 1280, 1024, 1280, 1024, 0, 0)]         // exactly the screen: kept
    [InlineData(1080, 1920, 0, 0, 1920, 2000, 1080, 1920, 0, 0)]         // a screen tall enough: kept
    [InlineData(100, 100, 0, 0, 1280, 1024, 240, 240, 0, 0)]             // below the smallest window: grown to it
    [InlineData(1080, 1920, 0, 0, 0, 0, 1080, 1920, 0, 0)]               // no monitor size known: as remembered
    public void ARememberedWindowIsFittedToTheMonitorKeepingItsAspect(int w, int h, int x, int y, int mw, int mh, int ew, int eh, int ex, int ey)
    {
        (int, int)? place = x == -1 && y == -1 ? null : (x, y);
        var fit = WindowFit.Fit(w, h, place, [new MonitorArea(0, 0, mw, mh)], 0);
        Assert.Equal((ew, eh), (fit.Width, fit.Height));
        Assert.Equal(ex == -1 ? null : (ex, ey), fit.Position);
        if (mw > 0 && (w > mw || h > mh))
        {
            Assert.Equal((double)w / h, (double)fit.Width / fit.Height, 2);
        }
    }

    [Fact]
    public void TheWindowGoesToTheMonitorUnderItsRememberedMiddle()
    {
        // A second, small monitor to the right of a tall one.
        MonitorArea[] monitors = [Tall, new MonitorArea(1920, 0, 1280, 1024)];

        // Remembered on the small one: fitted there and kept on it, whichever monitor the library opened it on.
        var onSmall = WindowFit.Fit(1080, 1920, (2000, 0), monitors, 0);
        Assert.Equal((518, 922, (1920 + 381, 51)), (onSmall.Width, onSmall.Height, onSmall.Position!.Value));

        // Remembered on the tall one: it fits there as it is.
        Assert.Equal(new WindowPlacement(1080, 1920, (100, 40)), WindowFit.Fit(1080, 1920, (100, 40), monitors, 1));

        // Remembered on a monitor that is gone: the library's monitor takes it.
        var gone = WindowFit.Fit(1080, 1920, (5000, 3000), monitors, 1);
        Assert.Equal((518, 922, (1920 + 381, 51)), (gone.Width, gone.Height, gone.Position!.Value));
    }
}
