using System.Globalization;
using KitchenFling.Demos.Gallery;
using Tovenrik.Runtime.Platform;
using Tovenrik.Runtime;

namespace KitchenFling.Demos;

/// <summary>
/// The widget gallery: every widget of the widget library, live, on pages moved between with the page buttons or
/// the left and right arrow keys. The environment variable <c>KITCHENFLING_GALLERY_PAGE</c> (a page number from 1)
/// picks the first page shown, for screenshots.
/// </summary>
public sealed class WidgetsDemo : IDemo
{
    /// <summary>The environment variable that picks the first page (1 is the first).</summary>
    public const string FirstPageVariable = "KITCHENFLING_GALLERY_PAGE";

    public string Name => "widgets";

    public string Description => "widget gallery: every widget live, pages by buttons or arrow keys";

    public void Build(Scene scene, bool headless, RunOptions run)
    {
        var first = int.TryParse(Environment.GetEnvironmentVariable(FirstPageVariable), NumberStyles.Integer, CultureInfo.InvariantCulture, out var page) ? page - 1 : 0;
        WidgetGallery.Create(scene, WidgetGallery.DiscoverPages(), first);
    }
}
