using BenchmarkDotNet.Attributes;
using KitchenFling.Demos.Gallery;
using Tovenrik.Runtime.Input;
using Tovenrik.Runtime.Storage;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;

namespace KitchenFling.Bench;

/// <summary>
/// One headless frame of the widget gallery (every widget of the page animating, drivers, tweens, interface layout
/// and draw lists) at 540 x 960, per page, after 40 s of frames so every widget has run through its cycles.
/// </summary>
[MemoryDiagnoser]
public class GalleryBenchmarks
{
    private Scene _scene = null!;

    /// <summary>The page, by title.</summary>
    [ParamsSource(nameof(PageTitles))]
    public string Page { get; set; } = "";

    public static IEnumerable<string> PageTitles() => WidgetGallery.DiscoverPages().Select(p => p.Title);

    [GlobalSetup]
    public void Setup()
    {
        _scene = new Scene(SettingsStore.InMemory(), new ManualClock());
        _scene.Screen.Width = 540;
        _scene.Screen.Height = 960;
        InputReader.Of(_scene);
        _ = UISystem.Of(_scene);
        var pages = WidgetGallery.DiscoverPages();
        var index = pages.Select(p => p.Title).ToList().IndexOf(Page);
        WidgetGallery.Create(_scene, pages, Math.Max(0, index));
        for (var i = 0; i < 40 * 60; i++)
        {
            _scene.Tick(1 / 60.0);
        }
    }

    [Benchmark]
    public void Frame() => _scene.Tick(1 / 60.0);
}
