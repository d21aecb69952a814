using System.Globalization;
using System.Numerics;
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime.Platform;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;

namespace KitchenFling.Demos.Gallery;

/// <summary>
/// The widget gallery: a heading, one page of live widgets, and page buttons ("&lt;" and "&gt;") that the left and
/// right arrow keys also press. Pages are every <see cref="GalleryPage"/> in the app, in order. The canvas expands a
/// 1000 x 1000 reference area, so the page area is about 1000 x 1600 canvas units in a portrait window and about
/// 1780 x 830 in a landscape one; a page is rebuilt when the window turns between the two.
/// </summary>
public sealed class WidgetGallery : Component
{
    private const float HeaderHeight = 120f;
    private const float FooterHeight = 130f;

    private readonly List<GalleryPage> _pages = new();
    private SpriteAtlas? _sprites;
    private Canvas? _canvas;
    private TextElement? _title;
    private TextElement? _pageNumber;
    private SceneObject? _pageRoot;
    private Vector2 _builtSize;
    private int _index = -1;

    /// <summary>Every page type in the app, in order.</summary>
    public static IReadOnlyList<GalleryPage> DiscoverPages() => OwnTypes.CreateEach<GalleryPage>(t => t.IsPublic)
        .OrderBy(p => p.Order)
        .ThenBy(p => p.Title, StringComparer.Ordinal)
        .ToArray();

    /// <summary>The pages, in order.</summary>
    public IReadOnlyList<GalleryPage> Pages => _pages;

    /// <summary>Index of the page shown, or -1 before the first is shown.</summary>
    public int PageIndex => _index;

    /// <summary>The page shown, or null.</summary>
    public GalleryPage? CurrentPage => _index >= 0 && _index < _pages.Count ? _pages[_index] : null;

    /// <summary>The root object of the page shown (destroyed when the page is left), or null.</summary>
    public SceneObject? PageRoot => _pageRoot;

    /// <summary>Raised after a page was built, with its index.</summary>
    public event Action<int>? PageShown;

    /// <summary>Builds the gallery's canvas, heading and page buttons into <paramref name="scene"/> and shows page <paramref name="firstPage"/> (clamped).</summary>
    public static WidgetGallery Create(Scene scene, IReadOnlyList<GalleryPage> pages, int firstPage = 0)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(pages);
        var atlas = InterfaceSprites.Create();
        scene.Drawing.Background = Color.FromHex("BFE3F2");
        var canvas = UIFactory.CreateCanvas(scene, "Gallery Canvas");
        canvas.ScaleMode = CanvasScaleMode.Expand;
        canvas.ReferenceResolution = new Vector2(1000f, 1000f);
        var root = canvas.Transform;
        var back = UIFactory.CreateImage("Backdrop", root, Vector2.Zero, sprite: atlas[InterfaceSprites.White], color: Color.FromHex("BFE3F2"));
        back.Rect.Stretch();
        back.PointerTarget = false;

        var header = UIFactory.CreateRect("Header", root, new Vector2(0f, HeaderHeight), Vector2.Zero, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f));
        var title = UIFactory.CreateText("Title", header.Transform, new Vector2(-40f, HeaderHeight - 20f), Vector2.Zero, "", 64f, GalleryContext.Ink, UIFont.DefaultBold);
        title.Rect.SetAnchors(Vector2.Zero, Vector2.One, new Vector2(0.5f));
        title.Rect.SizeDelta = new Vector2(-40f, -20f);
        title.Alignment = TextAlign.MiddleCenter;
        title.BestFit = true;
        title.MinFontSize = 30f;
        title.MaxFontSize = 64f;

        var footer = UIFactory.CreateRect("Footer", root, new Vector2(0f, FooterHeight), Vector2.Zero, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f));
        var previous = PageButton(footer.Transform, atlas, "Previous Page", "<", -300f);
        var next = PageButton(footer.Transform, atlas, "Next Page", ">", 300f);
        var number = UIFactory.CreateText("Page Number", footer.Transform, new Vector2(360f, 90f), Vector2.Zero, "", 48f, GalleryContext.Ink, UIFont.DefaultBold);
        number.Alignment = TextAlign.MiddleCenter;

        var gallery = scene.CreateObject("Widget Gallery").AddComponent<WidgetGallery>();
        gallery._sprites = atlas;
        gallery._canvas = canvas;
        gallery._title = title;
        gallery._pageNumber = number;
        gallery._pages.AddRange(pages);
        previous.OnClick += gallery.PreviousPage;
        next.OnClick += gallery.NextPage;
        if (pages.Count > 0)
        {
            gallery.ShowPage(Math.Clamp(firstPage, 0, pages.Count - 1));
        }

        return gallery;
    }

    /// <summary>Shows the next page (after the last, the first).</summary>
    public void NextPage() => ShowPage(_pages.Count == 0 ? 0 : (_index + 1) % _pages.Count);

    /// <summary>Shows the previous page (before the first, the last).</summary>
    public void PreviousPage() => ShowPage(_pages.Count == 0 ? 0 : (_index - 1 + _pages.Count) % _pages.Count);

    /// <summary>Destroys the page shown and builds page <paramref name="pageIndex"/> (clamped to the pages).</summary>
    public void ShowPage(int pageIndex)
    {
        if (_pages.Count == 0 || _canvas is null || _sprites is null)
        {
            return;
        }

        _index = Math.Clamp(pageIndex, 0, _pages.Count - 1);
        if (_pageRoot is not null)
        {
            Scene.Destroy(_pageRoot, immediate: true);
        }

        _canvas.RefreshSize();
        var size = new Vector2(_canvas.Size.X - 20f, _canvas.Size.Y - HeaderHeight - FooterHeight);
        _builtSize = _canvas.Size;
        var page = _pages[_index];
        // Built detached and added whole at the end, so every component comes alive with its fields set.
        var root = new SceneObject($"Page {page.Title}");
        var rect = root.AddComponent<UIRect>();
        rect.SizeDelta = size;
        rect.AnchoredPosition = new Vector2(0f, (FooterHeight - HeaderHeight) * 0.5f);
        _pageRoot = root;
        _title!.Text = page.Title;
        _pageNumber!.Text = string.Create(CultureInfo.InvariantCulture, $"{_index + 1} / {_pages.Count}");
        try
        {
            page.Build(new GalleryContext(Scene, _sprites, rect.Transform, size));
        }
        catch (Exception e)
        {
            Log.Exception(e, $"gallery page '{page.Title}'");
        }

        Scene.Add(root, _canvas.Transform);

        PageShown?.Invoke(_index);
    }

    protected override void OnUpdate()
    {
        var raw = Scene.RawInput;
        if (raw.WasKeyPressed(Key.Right))
        {
            NextPage();
        }
        else if (raw.WasKeyPressed(Key.Left))
        {
            PreviousPage();
        }
        else if (_canvas is not null && _index >= 0)
        {
            _canvas.RefreshSize();
            var s = _canvas.Size;
            if ((s.Y >= s.X) != (_builtSize.Y >= _builtSize.X) || Vector2.Distance(s, _builtSize) > 200f)
            {
                ShowPage(_index);
            }
        }
    }

    private static Button PageButton(Transform parent, SpriteAtlas atlas, string name, string glyph, float x)
    {
        var button = UIFactory.CreateButton(name, parent, new Vector2(180f, 100f), new Vector2(x, 0f), atlas[InterfaceSprites.Pill], GalleryContext.Accent);
        var text = UIFactory.CreateText("Glyph", button.Transform, new Vector2(160f, 90f), Vector2.Zero, glyph, 72f, Color.White, UIFont.DefaultBold);
        text.Alignment = TextAlign.MiddleCenter;
        return button;
    }
}
