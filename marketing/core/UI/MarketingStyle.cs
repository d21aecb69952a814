using System.Numerics;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;

namespace Tovenrik.MarketingSDK;

/// <summary>
/// The look of the library's own screens (consent panel, message dialog, placeholder ads): plain, legible colours and
/// small builders. Sizes are canvas units of the 1080 x 1920 reference; canvases scale so the whole reference area shows.
/// </summary>
public static class MarketingStyle
{
    public static readonly Color Paper = Color.FromHex("FFFFFF");
    public static readonly Color Mist = Color.FromHex("EEF1F5");
    public static readonly Color Ink = Color.FromHex("1F2933");
    public static readonly Color Slate = Color.FromHex("52606D");
    public static readonly Color Accept = Color.FromHex("2F9E44");
    public static readonly Color Reject = Color.FromHex("8792A2");
    public static readonly Color Link = Color.FromHex("1C64C8");
    public static readonly Color AdBlue = Color.FromHex("3B5BDB");
    public static readonly Color Shade = new(0.05f, 0.07f, 0.1f, 0.78f);

    /// <summary>Sort order of the placeholder banner: under the game's screens, so they keep the pointer.</summary>
    public const int BannerSortOrder = -10;

    /// <summary>Sort order of the full-screen placeholder ads: over everything of the game.</summary>
    public const int FullScreenAdSortOrder = 200;

    /// <summary>Sort order of the consent panel.</summary>
    public const int ConsentSortOrder = 210;

    /// <summary>Sort order of the user-message dialog: always on top.</summary>
    public const int InfoDialogSortOrder = 220;

    public static Sprite Sprite(string name) => UIStyle.Sprite(name);

    /// <summary>A template root: a canvas object (not yet in a scene) scaled so the whole reference area shows.</summary>
    public static Canvas CanvasRoot(string name, int sortOrder)
    {
        var o = new SceneObject(name);
        o.AddComponent<UIRect>();
        var c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        c.ScaleMode = CanvasScaleMode.Expand;
        return c;
    }

    /// <summary>A full-size child rectangle.</summary>
    public static UIRect Stretched(string name, Transform parent) => UIStyle.Stretched(name, parent);

    /// <summary>A full-size plain colour that takes the pointer, so nothing behind it is touched.</summary>
    public static Image Backdrop(string name, Transform parent, Color color)
    {
        var img = Stretched(name, parent).Object.AddComponent<Image>();
        img.Color = color;
        return img;
    }

    /// <summary>A rounded card that takes the pointer.</summary>
    public static Image Card(string name, Transform parent, Vector2 size, Vector2 position, Color color) =>
        UIStyle.Card(name, parent, size, position, color);

    /// <summary>A centred text without wrapping, shrunk to fit its rectangle.</summary>
    public static TextElement Label(string name, Transform parent, Vector2 size, Vector2 position, string text, float fontSize, Color color, bool bold = false, bool wrap = false)
    {
        var t = UIStyle.Text(name, parent, size, position, text, fontSize, color, bold);
        t.Wrap = wrap;
        t.BestFit = true;
        t.MinFontSize = fontSize * 0.5f;
        t.MaxFontSize = fontSize;
        return t;
    }

    /// <summary>A rounded button of <paramref name="color"/> with a label (the object "Label").</summary>
    public static Button LabelButton(string name, Transform parent, Vector2 size, Vector2 position, Color color, string label, float fontSize, Color? textColor = null)
    {
        var b = UIStyle.RoundedButton(name, parent, size, position, color);
        Label("Label", b.Transform, size - new Vector2(24f, 8f), Vector2.Zero, label, fontSize, textColor ?? Color.White, bold: true);
        return b;
    }

    /// <summary>A round close button (white cross on <paramref name="color"/>).</summary>
    public static Button CloseButton(string name, Transform parent, float diameter, Color color) =>
        UIStyle.IconButton(name, parent, diameter, Vector2.Zero, color, InterfaceSprites.IconClose, 0.55f);

    /// <summary>Anchors a rectangle at one point of its parent (pivot at <paramref name="pivot"/>, default the same point).</summary>
    public static void Pin(UIRect rect, Vector2 anchor, Vector2 position, Vector2? pivot = null)
    {
        rect.SetAnchors(anchor, anchor, pivot ?? anchor);
        rect.AnchoredPosition = position;
    }
}
