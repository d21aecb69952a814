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
    private Scene scene = null!;

    /// <summary>The page, by title.</summary>
    [ParamsSource(nameof(PageTitles))]
    public string Page { get; set; } = "";

    public static IEnumerable<string> PageTitles() => WidgetGallery.DiscoverPages().Select(p => p.Title);

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene(SettingsStore.InMemory(), new ManualClock());
        scene.Screen.Width = 540;
        scene.Screen.Height = 960;
        InputReader.Of(scene);
        _ = UISystem.Of(scene);
        var pages = WidgetGallery.DiscoverPages();
        var index = pages.Select(p => p.Title).ToList().IndexOf(Page);
        WidgetGallery.Create(scene, pages, Math.Max(0, index));
        for (var i = 0; i < 40 * 60; i++)
        {
            scene.Tick(1 / 60.0);
        }
    }

    [Benchmark]
    public void Frame() => scene.Tick(1 / 60.0);
}
