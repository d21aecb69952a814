using System.Numerics;

namespace Tovenrik.Runtime.UI;

/// <summary>
/// Sprites by name, packed into shared textures (so images that use them draw in one batch).
/// Adding a sprite draws its picture into the atlas with a painter function.
/// </summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly List<UITexture> _pages = new();
    private readonly int _pageWidth;
    private readonly int _pageHeight;
    private int _shelfX;
    private int _shelfY;
    private int _shelfHeight;

    /// <summary>An atlas of square pages of <paramref name="pageSize"/> pixels.</summary>
    public SpriteAtlas(int pageSize = 1024)
        : this(pageSize, pageSize)
    {
    }

    /// <summary>An atlas of pages of <paramref name="pageWidth"/> x <paramref name="pageHeight"/> pixels.</summary>
    public SpriteAtlas(int pageWidth, int pageHeight)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pageWidth);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pageHeight);
        this._pageWidth = pageWidth;
        this._pageHeight = pageHeight;
    }

    public int Count => _sprites.Count;

    public IReadOnlyList<UITexture> Pages => _pages;

    public IEnumerable<string> Names => _sprites.Keys;

    /// <summary>The sprite with this name.</summary>
    /// <exception cref="KeyNotFoundException">No sprite has that name.</exception>
    public Sprite this[string name] => _sprites.TryGetValue(name, out var s) ? s : throw new KeyNotFoundException($"No sprite is named '{name}'.");

    public bool TryGet(string name, out Sprite sprite) => _sprites.TryGetValue(name, out sprite!);

    /// <summary>
    /// Makes a sprite of <paramref name="width"/> x <paramref name="height"/> pixels and lets <paramref name="paint"/> draw it;
    /// the painter's canvas has its origin at the picture's top-left pixel.
    /// </summary>
    public Sprite Add(string name, int width, int height, Action<PixelCanvas> paint, Vector4 border = default) => Add(name, width, height, paint, border, 0);

    /// <summary>
    /// Like the plain add, with the sprite's rectangle <paramref name="inset"/> pixels inside the painted area on each side,
    /// so smooth sampling at the picture's edges never reaches the transparent gap between pictures (solid fills).
    /// </summary>
    public Sprite Add(string name, int width, int height, Action<PixelCanvas> paint, Vector4 border, int inset)
    {
        ArgumentNullException.ThrowIfNull(paint);
        var (sprite, canvas) = Place(name, width, height, border, inset);
        paint(canvas);
        sprite.Texture.MarkChanged();
        return sprite;
    }

    /// <summary>
    /// Adds several pictures at once, placed in list order as <see cref="Add(string, int, int, Action{PixelCanvas}, Vector4, int)"/>
    /// places them, and painted side by side on the thread pool: each painter writes only its own rectangle, so the
    /// result is the same as painting them one by one. Returns the sprites in list order.
    /// </summary>
    public Sprite[] AddAll(IReadOnlyList<SpritePicture> pictures)
    {
        ArgumentNullException.ThrowIfNull(pictures);
        var sprites = new Sprite[pictures.Count];
        var canvases = new PixelCanvas[pictures.Count];
        var placed = 0;
        try
        {
            for (; placed < pictures.Count; placed++)
            {
                var p = pictures[placed];
                ArgumentNullException.ThrowIfNull(p.Paint);
                (sprites[placed], canvases[placed]) = Place(p.Name, p.Width, p.Height, p.Border, p.Inset);
            }
        }
        finally
        {
            // Also when a later picture was refused: the ones placed before it are in the atlas, so they are painted.
            Parallel.For(0, placed, i => pictures[i].Paint(canvases[i]));
            foreach (var texture in sprites.Take(placed).Select(s => s.Texture).Distinct())
            {
                texture.MarkChanged();
            }
        }

        return sprites;
    }

    private (Sprite Sprite, PixelCanvas Canvas) Place(string name, int width, int height, Vector4 border, int inset)
    {
        if (_sprites.ContainsKey(name))
        {
            throw new ArgumentException($"A sprite named '{name}' is in the atlas already.", nameof(name));
        }

        const int pad = 2;
        if (width + (2 * pad) > _pageWidth || height + (2 * pad) > _pageHeight)
        {
            throw new ArgumentException($"Sprite '{name}' ({width}x{height}) does not fit an atlas page of {_pageWidth}x{_pageHeight}.", nameof(width));
        }

        if (_pages.Count == 0 || _shelfX + width + (2 * pad) > _pageWidth)
        {
            _shelfX = 0;
            _shelfY += _shelfHeight;
            _shelfHeight = 0;
        }

        if (_pages.Count == 0 || _shelfY + height + (2 * pad) > _pageHeight)
        {
            _pages.Add(new UITexture(_pageWidth, _pageHeight, $"atlas{_pages.Count}"));
            _shelfX = 0;
            _shelfY = 0;
            _shelfHeight = 0;
        }

        var page = _pages[^1];
        var x = _shelfX + pad;
        var y = _shelfY + pad;
        _shelfX += width + (2 * pad);
        _shelfHeight = Math.Max(_shelfHeight, height + (2 * pad));
        var sprite = new Sprite(name, page, new Rect(x + inset, y + inset, width - (2 * inset), height - (2 * inset)), border);
        _sprites[name] = sprite;
        return (sprite, new PixelCanvas(page, x, y, width, height));
    }
}
