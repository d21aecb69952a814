using System.Numerics;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;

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

    /// <summary>A muted brown for small secondary text on cream (4.7 : 1 against <see cref="Cream"/>).</summary>
    public static readonly Color Bark = Color.FromHex("85684A");

    /// <summary>Muted brown-grey: switched-off toggles.</summary>
    public static readonly Color Oat = Color.FromHex("C8B79E");

    /// <summary>The dimming behind pop-ups and finish cards.</summary>
    public static readonly Color Dim = new(0.23f, 0.14f, 0.06f, 0.55f);

    /// <summary>The interface pictures, drawn once per process (the atlas of <see cref="UIStyle"/>).</summary>
    public static SpriteAtlas Atlas => UIStyle.Atlas;

    /// <summary>
    /// Starts drawing <see cref="Atlas"/> on the thread pool, so that it is ready (or nearly) when the screens are
    /// built; the first use waits for it. A fault in the drawing shows at that first use.
    /// </summary>
    public static void PrepareAtlas() => UIStyle.PrepareAtlas();

    public static Sprite Sprite(string name) => UIStyle.Sprite(name);

    /// <summary>A canvas for one screen at the scene root: reference 1080 x 1920, scaled so the whole reference area is always visible.</summary>
    public static Canvas CreateScreenCanvas(Scene scene, string name, int sortOrder)
    {
        var canvas = UIFactory.CreateCanvas(scene, name, sortOrder);
        canvas.ScaleMode = CanvasScaleMode.Expand;
        return canvas;
    }

    /// <summary>A full-size child rectangle of <paramref name="parent"/> (anchors at its corners).</summary>
    public static UIRect Stretched(string name, Transform parent) => UIStyle.Stretched(name, parent);

    /// <summary>A rectangle anchored at one point of the parent (fractions 0..1), with the pivot at the same point.</summary>
    public static UIRect Anchored(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position) =>
        UIFactory.CreateRect(name, parent, size, position, anchor, anchor, anchor);

    /// <summary>A rounded card of <paramref name="color"/>.</summary>
    public static Image Card(string name, Transform parent, Vector2 size, Vector2 position, Color color)
    {
        var img = UIStyle.Card(name, parent, size, position, color);
        img.PointerTarget = false;
        return img;
    }

    /// <summary>A bold label over a rounded button of <paramref name="color"/>; the label is the object "Label".</summary>
    public static Button LabelButton(string name, Transform parent, Vector2 size, Vector2 position, Color color, string label, float fontSize, Color? textColor = null)
    {
        var b = UIStyle.RoundedButton(name, parent, size, position, color);
        Bevel(b.Transform, size, color);
        UIStyle.Text("Label", b.Transform, size, new Vector2(0f, 4f), label, fontSize, textColor ?? Color.White, bold: true);
        return b;
    }

    /// <summary>A round button of <paramref name="color"/> with a white icon; the icon is the object "Icon".</summary>
    public static Button IconButton(string name, Transform parent, float diameter, Vector2 position, Color color, string icon) =>
        UIStyle.IconButton(name, parent, diameter, position, color, icon, 0.6f);

    /// <summary>A text element with the screens' defaults (no wrapping, centred).</summary>
    public static TextElement Text(string name, Transform parent, Vector2 size, Vector2 position, string text, float fontSize, Color color, bool bold = true) =>
        UIStyle.Text(name, parent, size, position, text, fontSize, color, bold);

    // A darker shade of the button along its lower edge, so it reads as raised; drawn under the button's label.
    private static void Bevel(Transform button, Vector2 size, Color color)
    {
        var shade = new Color(color.R * 0.8f, color.G * 0.76f, color.B * 0.7f, 1f);
        var lip = UIFactory.CreateImage("Lip", button, new Vector2(size.X - 28f, 16f), new Vector2(0f, (-size.Y * 0.5f) + 10f), Sprite(InterfaceSprites.Pill), shade, ImageType.Sliced);
        lip.SliceScale = 0.25f;
        lip.PointerTarget = false;
    }
}
