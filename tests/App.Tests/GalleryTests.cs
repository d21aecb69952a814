/*
 * Drives the widget gallery on a headless host and checks its page order, navigation, layout and
 * response to input. Start builds the host, scene and gallery; Tick then advances whole frames and
 * Press sends a key, both through the host kept in _host. Mouse input is written straight into the
 * scene's raw input between frames. The currency test steps the scene itself instead, because it
 * has to inspect the particles after each frame.
 */
using System.Numerics;
using KitchenFling.Demos.Gallery;
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime.Input;
using Tovenrik.Runtime.Platform;
using Tovenrik.Runtime.Storage;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;

namespace KitchenFling.App.Tests;

public sealed class GalleryTests : IDisposable
{
    /// <summary>
    /// A power of two, so frame times add up without rounding: 64 frames are exactly one second and
    /// 640 are ten.
    /// </summary>
    private const double Frame = 1.0 / 64.0;

    /// <summary>
    /// Null until Start runs, which is why Dispose tolerates it; tests of page discovery alone
    /// never create a host.
    /// </summary>
    private HeadlessHost? _host;

    public void Dispose() => _host?.Dispose();

    /// <summary>
    /// Call it once per test: a second call would replace the host without disposing the first.
    /// </summary>
    private (Scene Scene, WidgetGallery Gallery) Start(int width, int height, int page = 0)
    {
        _host = new HeadlessHost(new Scene(SettingsStore.InMemory(), new ManualClock()), Frame, width, height);
        var scene = _host.Scene;
        // The results of this call and the next are ignored; they are made for their effect on the
        // scene, ahead of the gallery.
        InputReader.Of(scene);
        _ = UISystem.Of(scene);
        return (scene, WidgetGallery.Create(scene, WidgetGallery.DiscoverPages(), page));
    }

    private void Tick(Scene scene, int frames = 1)
    {
        // Guards against ticking a scene the host does not step, which would leave the test
        // looking at something that stands still.
        Assert.Same(_host!.Scene, scene);
        _host.Step(frames);
    }

    private void Press(Scene scene, Key key)
    {
        Assert.Same(_host!.Scene, scene);
        _host.PressKey(key);
    }

    [Fact]
    public void PagesComeInSectionOrderStartingWithTheCurrencyDisplay()
    {
        var pages = WidgetGallery.DiscoverPages();
        Assert.Equal("Currency HUD", pages[0].Title);
        // OrderBy is stable, so pages with equal Order keep their discovered sequence, and the
        // comparison fails only if the list is out of order.
        Assert.Equal(pages.OrderBy(p => p.Order).Select(p => p.Title), pages.Select(p => p.Title));
        var titles = pages.Select(p => p.Title).ToList();
        var mine = new[] { "Currency HUD", "Progress widgets", "Buttons and toggles", "Countdowns", "Feedback and particles", "Pools and tween utilities" };
        // Other pages may stand between these six; only their relative order is checked here, and
        // the last one must also close the whole list.
        Assert.Equal(mine, titles.Where(mine.Contains));
        Assert.Equal("Pools and tween utilities", titles[^1]);
    }

    [Fact]
    public void ArrowKeysAndPageButtonsMoveBetweenPagesAndWrap()
    {
        var (scene, gallery) = Start(540, 960);
        var count = gallery.Pages.Count;
        // Kept so the test can see that changing the page destroys the old root instead of leaving
        // it in the scene.
        var first = gallery.PageRoot!;
        Press(scene, Key.Right);
        Assert.Equal(1, gallery.PageIndex);
        Assert.True(first.IsDestroyed);
        Press(scene, Key.Left);
        // From page 1 the first Left reaches 0 and this one wraps to count - 1. The label counts
        // from 1, so with 8 pages it would read "8 / 8".
        Press(scene, Key.Left);
        Assert.Equal(count - 1, gallery.PageIndex);
        Assert.Equal($"{count} / {count}", scene.Find("Page Number")!.GetComponent<TextElement>()!.Text);

        var next = scene.Find("Next Page")!.GetComponent<Button>()!;
        next.Press();
        Assert.Equal(0, gallery.PageIndex);
        scene.Find("Previous Page")!.GetComponent<Button>()!.Press();
        Assert.Equal(count - 1, gallery.PageIndex);
        Assert.Equal(gallery.CurrentPage!.Title, scene.Find("Title")!.GetComponent<TextElement>()!.Text);
    }

    /// <summary>
    /// The cases follow the discovered pages, two for each (portrait and landscape), so a new page
    /// is covered without a change here.
    /// </summary>
    public static TheoryData<int, int, int> PagesAndWindows()
    {
        var data = new TheoryData<int, int, int>();
        var n = WidgetGallery.DiscoverPages().Count;
        for (var i = 0; i < n; i++)
        {
            data.Add(i, 540, 960);
            data.Add(i, 1280, 720);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(PagesAndWindows))]
    public void EveryPageRunsTenSecondsWithoutErrorsAndItsCellsFitTheWindow(int page, int width, int height)
    {
        // Capturing starts before the gallery is built, so errors logged while creating the page
        // count as well.
        using var log = Log.Capture();
        var (scene, gallery) = Start(width, height, page);
        Tick(scene, 640);
        Assert.Equal(page, gallery.PageIndex);
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Error);

        var canvas = scene.FindFirst<Canvas>()!;
        canvas.RefreshSize();
        // Positions are measured from the canvas centre, so a canvas 1000 wide allows X from -500
        // to 500.
        var half = canvas.Size * 0.5f;
        var cells = gallery.PageRoot!.Transform.Children.Where(c => c.Object.Name.StartsWith("Cell ", StringComparison.Ordinal)).ToArray();
        // Without this, a page with no cells would pass, since the loop below would check nothing.
        Assert.NotEmpty(cells);
        foreach (var cell in cells)
        {
            var rect = cell.Object.GetComponent<UIRect>()!;
            // A cell's position is relative to the page root, so the root's own offset is added to
            // get its place on the canvas.
            var centre = rect.AnchoredPosition + gallery.PageRoot.GetComponent<UIRect>()!.AnchoredPosition;
            var size = rect.SizeDelta;
            // Both edges are the centre plus or minus half the size: centre 100 and width 80 give
            // 60 and 140.
            Assert.InRange(centre.X - (size.X / 2f), -half.X, half.X);
            Assert.InRange(centre.X + (size.X / 2f), -half.X, half.X);
            Assert.InRange(centre.Y - (size.Y / 2f), -half.Y, half.Y);
            Assert.InRange(centre.Y + (size.Y / 2f), -half.Y, half.Y);
            // The widget's name is on the cell.
            Assert.Equal(cell.Object.Name["Cell ".Length..], cell.Find("Label")!.Object.GetComponent<TextElement>()!.Text);
        }
    }

    [Fact]
    public void TurningTheWindowRebuildsThePageForTheNewShape()
    {
        var (scene, gallery) = Start(540, 960, 2);
        var portrait = gallery.PageRoot!;
        // Read before the window turns, while this page root still exists.
        var portraitSize = portrait.GetComponent<UIRect>()!.SizeDelta;
        scene.Screen.Width = 1280;
        scene.Screen.Height = 720;
        Tick(scene, 2);
        Assert.True(portrait.IsDestroyed);
        Assert.Equal(2, gallery.PageIndex);
        var landscape = gallery.PageRoot!.GetComponent<UIRect>()!.SizeDelta;
        Assert.True(landscape.X > landscape.Y && portraitSize.Y > portraitSize.X);
    }

    [Fact]
    public void MouseClicksOnAPageButtonEachCount()
    {
        var (scene, gallery) = Start(1280, 720, WidgetGallery.DiscoverPages().Count - 1);
        Assert.Equal("Pools and tween utilities", gallery.CurrentPage!.Title);
        Tick(scene, 10);
        var plus = gallery.PageRoot!.GetComponentsInChildren<Button>().Single(b => b.Object.Name == "+");
        var centre = plus.GetComponent<UIRect>()!.ScreenRect().Center;
        // The label is found once by its ending and kept, so its text can be read again after the
        // clicks.
        var label = gallery.PageRoot.GetComponentsInChildren<TextElement>().Single(t => t.Text.EndsWith(" segments", StringComparison.Ordinal));
        for (var click = 0; click < 3; click++)
        {
            // Screen rectangles count Y from the bottom and the mouse from the top: in a window
            // 720 high, a centre at 100 is a mouse Y of 620.
            scene.RawInput.MousePosition = new Vector2(centre.X, scene.Screen.Height - centre.Y);
            scene.RawInput.MouseLeftDown = true;
            // Held for 8 frames and released for 16, so each round is a press of its own; a held
            // button read as repeated clicks would spoil the final count.
            Tick(scene, 8);
            scene.RawInput.MouseLeftDown = false;
            Tick(scene, 16);
        }

        Assert.Equal("15 segments", label.Text);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void TheCurrencyPagesCoinsStayInsideTheWindowWhereverTheyStart(int width, int height)
    {
        var (scene, gallery) = Start(width, height, 0);
        Assert.Equal("Currency HUD", gallery.CurrentPage!.Title);
        var hud = gallery.PageRoot!.GetComponentInChildren<Tovenrik.Widgets.CurrencyHud.CurrencyHudWidget>()!;
        // A fixed seed makes the coin paths the same in each run, so a failure can be reproduced.
        hud.SetRandomSeed(5);

        // Clicks in the corners and at the edges, and the bursts that come every two seconds.
        var clicks = new Vector2[] { new(width - 2f, height * 0.5f), new(width - 5f, height - 5f), new(3f, height * 0.3f), new(width * 0.5f, height - 2f) };
        var seen = 0;
        for (var frame = 0; frame < 64 * 10; frame++)
        {
            // One click a second, at frames 10, 74, 138 and so on, going round the four points;
            // frame 266 gives 266 / 64 = 4, back to the first.
            var click = frame % 64 == 10 ? clicks[(frame / 64) % clicks.Length] : (Vector2?)null;
            // Stepping by hand means the raw input must be advanced here too, before this frame's
            // button and position are set.
            scene.RawInput.NextFrame();
            scene.RawInput.MouseLeftDown = click is not null;
            if (click is { } c)
            {
                scene.RawInput.MousePosition = new Vector2(c.X, height - c.Y);
            }

            scene.Tick(Frame);
            foreach (var p in hud.Particles)
            {
                if (!p.IsActive)
                {
                    continue;
                }

                seen++;
                var r = p.Image.Rect.ScreenRect();
                // The edges belong to the window, so a coin that just touches 0 or the full width
                // still passes.
                Assert.True(r.XMin >= 0f && r.YMin >= 0f && r.XMax <= width && r.YMax <= height, $"a coin at {r} leaves the {width} x {height} window at frame {frame}");
            }
        }

        // Proves that the bounds were really tested: each active coin adds one per frame, and a
        // burst that never started would otherwise pass unnoticed.
        Assert.True(seen > 1000, $"only {seen} coin frames were seen");
    }
}
