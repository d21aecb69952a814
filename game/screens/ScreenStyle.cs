using System.Numerics;
using KitchenFling.Engine;
using KitchenFling.Engine.UI;

namespace KitchenFling.Game.Screens;

/// <summary>
/// The screens' look: the kitchen's warm colours, the fonts, the shared picture atlas and small builders for the
/// recurring pieces (labelled buttons, round icon buttons, cards). Sizes are canvas units of the 1080 x 1920 reference.
/// </summary>
public static class ScreenStyle
{
    /// <summary>Cream: backgrounds and cards.</summary>
    public static readonly Color Cream = Color.FromHex("FFF4E0");

    /// <summary>A darker cream for tracks and frames.</summary>
    public static readonly Color DeepCream = Color.FromHex("F1DDB8");

    /// <summary>Tomato red: titles and the settings and retry buttons.</summary>
    public static readonly Color Tomato = Color.FromHex("E8503A");

    /// <summary>Leaf green: the start and done buttons and switched-on toggles.</summary>
    public static readonly Color Leaf = Color.FromHex("5DAE3B");

    /// <summary>Butter yellow: highlights.</summary>
    public static readonly Color Butter = Color.FromHex("F7C548");

    /// <summary>Dark brown: body text.</summary>
    public static readonly Color Cocoa = Color.FromHex("5B3A1A");

    /// <summary>Muted brown-grey: switched-off toggles.</summary>
    public static readonly Color Oat = Color.FromHex("C8B79E");

    /// <summary>The dimming behind pop-ups and finish cards.</summary>
    public static readonly Color Dim = new(0.23f, 0.14f, 0.06f, 0.55f);

    /// <summary>The interface pictures, drawn once per process.</summary>
    public static SpriteAtlas Atlas => InterfaceSprites.Shared;

    /// <summary>
    /// Starts drawing <see cref="Atlas"/> on the thread pool, so that it is ready (or nearly) when the screens are
    /// built; the first use waits for it. A fault in the drawing shows at that first use.
    /// </summary>
    public static void PrepareAtlas() => _ = Task.Run(() => InterfaceSprites.Shared);

    public static Sprite Sprite(string name) => Atlas[name];

    /// <summary>A canvas for one screen at the scene root: reference 1080 x 1920, scaled so the whole reference area is always visible.</summary>
    public static Canvas CreateScreenCanvas(Scene scene, string name, int sortOrder)
    {
        var canvas = UIFactory.CreateCanvas(scene, name, sortOrder);
        canvas.ScaleMode = CanvasScaleMode.Expand;
        return canvas;
    }

    /// <summary>A full-size child rectangle of <paramref name="parent"/> (anchors at its corners).</summary>
    public static UIRect Stretched(string name, Transform parent)
    {
        var r = UIFactory.CreateRect(name, parent, Vector2.Zero);
        r.Stretch();
        return r;
    }

    /// <summary>A rectangle anchored at one point of the parent (fractions 0..1), with the pivot at the same point.</summary>
    public static UIRect Anchored(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position) =>
        UIFactory.CreateRect(name, parent, size, position, anchor, anchor, anchor);

    /// <summary>A rounded card of <paramref name="color"/>.</summary>
    public static Image Card(string name, Transform parent, Vector2 size, Vector2 position, Color color)
    {
        var img = UIFactory.CreateImage(name, parent, size, position, Sprite(InterfaceSprites.RoundedRect), color, ImageType.Sliced);
        img.SliceScale = 1.2f;
        img.PointerTarget = false;
        return img;
    }

    /// <summary>A bold label over a rounded button of <paramref name="color"/>; the label is the object "Label".</summary>
    public static Button LabelButton(string name, Transform parent, Vector2 size, Vector2 position, Color color, string label, float fontSize, Color? textColor = null)
    {
        var b = UIFactory.CreateButton(name, parent, size, position, Sprite(InterfaceSprites.RoundedRect), color);
        b.Image!.SliceScale = 1.2f;
        Bevel(b.Transform, size, color);
        var text = UIFactory.CreateText("Label", b.Transform, size, new Vector2(0f, 4f), label, fontSize, textColor ?? Color.White, UIFont.DefaultBold);
        text.Wrap = false;
        return b;
    }

    /// <summary>A round button of <paramref name="color"/> with a white icon; the icon is the object "Icon".</summary>
    public static Button IconButton(string name, Transform parent, float diameter, Vector2 position, Color color, string icon)
    {
        var b = UIFactory.CreateButton(name, parent, new Vector2(diameter), position, Sprite(InterfaceSprites.Circle), color);
        var img = UIFactory.CreateImage("Icon", b.Transform, new Vector2(diameter * 0.6f), Vector2.Zero, Sprite(icon), Color.White);
        img.PointerTarget = false;
        return b;
    }

    /// <summary>A text element with the screens' defaults (no wrapping, centred).</summary>
    public static TextElement Text(string name, Transform parent, Vector2 size, Vector2 position, string text, float fontSize, Color color, bool bold = true)
    {
        var t = UIFactory.CreateText(name, parent, size, position, text, fontSize, color, bold ? UIFont.DefaultBold : UIFont.Default);
        t.Wrap = false;
        return t;
    }

    // A darker shade of the button along its lower edge, so it reads as raised; drawn under the button's label.
    private static void Bevel(Transform button, Vector2 size, Color color)
    {
        var shade = new Color(color.r * 0.8f, color.g * 0.76f, color.b * 0.7f, 1f);
        var lip = UIFactory.CreateImage("Lip", button, new Vector2(size.X - 28f, 16f), new Vector2(0f, (-size.Y * 0.5f) + 10f), Sprite(InterfaceSprites.Pill), shade, ImageType.Sliced);
        lip.SliceScale = 0.25f;
        lip.PointerTarget = false;
    }
}
