using System.Numerics;

namespace Tovenrik.Runtime.UI;

/// <summary>
/// What the interface styles of the game's screens and of the libraries' own screens share: one atlas of the
/// interface pictures (<see cref="InterfaceSprites"/>) drawn once per process, and the builders of the pieces both use
/// (full-size rectangles, rounded cards and buttons, round icon buttons, unwrapped texts). Sizes are canvas units.
/// </summary>
public static class UIStyle
{
    /// <summary>Slice scale of the rounded cards and buttons.</summary>
    public const float RoundedSliceScale = 1.2f;


    /// <summary>The interface pictures, drawn on first use, once per process.</summary>
    public static SpriteAtlas Atlas => InterfaceSprites.Shared;

    /// <summary>
    /// Starts drawing <see cref="Atlas"/> on the thread pool, so that it is ready (or nearly) when the screens are
    /// built; the first use waits for it. A fault in the drawing shows at that first use.
    /// </summary>
    public static void PrepareAtlas() => _ = Task.Run(() => InterfaceSprites.Shared);

    /// <summary>The picture <paramref name="name"/> of <see cref="Atlas"/> (one of the <see cref="InterfaceSprites"/> names).</summary>
    public static Sprite Sprite(string name) => Atlas[name];

    /// <summary>A full-size child rectangle of <paramref name="parent"/> (anchors at its corners).</summary>
    public static UIRect Stretched(string name, Transform parent)
    {
        var r = UIFactory.CreateRect(name, parent, Vector2.Zero);
        r.Stretch();
        return r;
    }

    /// <summary>A rounded card of <paramref name="color"/> (it takes the pointer).</summary>
    public static Image Card(string name, Transform parent, Vector2 size, Vector2 position, Color color)
    {
        var img = UIFactory.CreateImage(name, parent, size, position, Sprite(InterfaceSprites.RoundedRect), color, ImageType.Sliced);
        img.SliceScale = RoundedSliceScale;
        return img;
    }

    /// <summary>A rounded button of <paramref name="color"/>, without a label.</summary>
    public static Button RoundedButton(string name, Transform parent, Vector2 size, Vector2 position, Color color)
    {
        var b = UIFactory.CreateButton(name, parent, size, position, Sprite(InterfaceSprites.RoundedRect), color);
        b.Image!.SliceScale = RoundedSliceScale;
        return b;
    }

    /// <summary>
    /// A round button of <paramref name="color"/> with the white picture <paramref name="icon"/> at
    /// <paramref name="iconShare"/> of its diameter; the icon is the object "Icon" and does not take the pointer.
    /// </summary>
    public static Button IconButton(string name, Transform parent, float diameter, Vector2 position, Color color, string icon, float iconShare)
    {
        var b = UIFactory.CreateButton(name, parent, new Vector2(diameter), position, Sprite(InterfaceSprites.Circle), color);
        var img = UIFactory.CreateImage("Icon", b.Transform, new Vector2(diameter * iconShare), Vector2.Zero, Sprite(icon), Color.White);
        img.PointerTarget = false;
        return b;
    }

    /// <summary>A text element without wrapping, in the default font or its bold cut.</summary>
    public static TextElement Text(string name, Transform parent, Vector2 size, Vector2 position, string text, float fontSize, Color color, bool bold)
    {
        var t = UIFactory.CreateText(name, parent, size, position, text, fontSize, color, bold ? UIFont.DefaultBold : UIFont.Default);
        t.Wrap = false;
        return t;
    }
}
