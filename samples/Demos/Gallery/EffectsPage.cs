/*
 * Fills two cells with static objects and leaves the motion to an EffectsPageDriver. The first
 * cell gets a text, a coin and a half-transparent face, each with an outline; the second gets
 * three captioned bars made by Bar. The driver receives the outlines, the mode text and the bars
 * to sweep through its properties, and from then on overwrites their offsets and band positions on
 * every update.
 */
using System.Numerics;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;
using Tovenrik.Widgets.Effects;

namespace KitchenFling.Demos.Gallery;

/// <summary>
/// The graphic effects: outlines on a text and a picture (the offset breathes; a click on the page switches the
/// outlines' alpha following), and band images, one with a band that sweeps and one drawn without its shader.
/// </summary>
public sealed class EffectsPage()
    : GalleryPage("Graphic effects", 6.7, new Vector2(560f, 360f), "UIOutline", "GradientColorImage")
{
    protected override void Fill(GalleryContext context, GalleryCell[] cells)
    {
        var sprites = context.Sprites;
        var driver = context.AddDriver<EffectsPageDriver>();

        var text = UIFactory.CreateText("Outlined Text", cells[0].Content, new Vector2(540f, 120f), new Vector2(0f, 90f), "Outlined!", 96f, Color.FromHex("FFD23F"), UIFont.DefaultBold);
        text.Alignment = TextAlign.MiddleCenter;
        var textOutline = text.Object.AddComponent<UIOutline>();
        // Just a starting value: the driver sets the distance of all three outlines each frame,
        // swinging between 2 and 6 units.
        textOutline.effectDistance = new Vector2(4f, -4f);
        var coin = UIFactory.CreateImage("Outlined Coin", cells[0].Content, new Vector2(130f, 130f), new Vector2(-110f, -80f), sprites[InterfaceSprites.Coin]);
        coin.PointerTarget = false;
        var coinOutline = coin.Object.AddComponent<UIOutline>();
        // Drawn at 45% alpha so that switching the outline between following the graphic and
        // staying opaque makes a visible difference.
        var faded = UIFactory.CreateImage("Outlined Faded Face", cells[0].Content, new Vector2(130f, 130f), new Vector2(110f, -80f), sprites[InterfaceSprites.EmojiHappy], Color.White.WithAlpha(0.45f));
        faded.PointerTarget = false;
        var fadedOutline = faded.Object.AddComponent<UIOutline>();
        fadedOutline.effectDistance = new Vector2(5f, -5f);
        // The driver words the mode text from the first entry alone and flips every entry
        // together, so the outlines should start with the same useGraphicAlpha.
        driver.Outlines = [textOutline, coinOutline, fadedOutline];
        // Left blank because the driver writes the wording in its OnStart.
        driver.AlphaText = UIFactory.CreateText("Alpha Mode", cells[0].Content, new Vector2(540f, 44f), new Vector2(0f, -172f), "", 32f, GalleryContext.Ink);

        // One material instance is passed to both shader bars; their colours, widths and positions
        // are set on the bars themselves.
        var material = new UIMaterial(UIShaders.Band) { Name = "Gallery band" };
        var sweeping = Bar(cells[1].Content, sprites, new Vector2(0f, 110f), material, "shader, band sweeping");
        sweeping.foreColorSolidifyFactor = 0.4f;
        var wide = Bar(cells[1].Content, sprites, new Vector2(0f, 0f), material, "shader, wide soft band");
        wide.foreColor = Color.FromHex("5E60CE");
        wide.backColor = Color.FromHex("FFF4E0");
        wide.foreColorWidth = 0.6f;
        // This bar is not in the driver's sweeping list, so its band stays at 0.35, while the
        // swept ones move between 0.1 and 0.9.
        wide.foreColorPosition = 0.35f;
        var plain = Bar(cells[1].Content, sprites, new Vector2(0f, -110f), null, "no shader: vertex colours", InterfaceSprites.White);
        plain.foreColorSolidifyFactor = 0.4f;
        driver.Sweeping = [sweeping, plain];
    }

    /// <summary>
    /// Makes one sliced bar and returns it for further settings. The caption hangs on the parent,
    /// not the bar, 44 units lower: for a bar at y = 110 it sits at 66, clear of the next bar at 0.
    /// </summary>
    private static GradientColorImage Bar(Transform parent, SpriteAtlas sprites, Vector2 position, UIMaterial? material, string caption, string sprite = InterfaceSprites.Pill)
    {
        var o = new SceneObject(caption, parent.Object);
        var rect = o.AddComponent<UIRect>();
        rect.SizeDelta = new Vector2(500f, 44f);
        rect.AnchoredPosition = position;
        var bar = o.AddComponent<GradientColorImage>();
        bar.Sprite = sprites[sprite];
        bar.Type = ImageType.Sliced;
        bar.Material = material;
        bar.PointerTarget = false;
        UIFactory.CreateText("Caption", parent, new Vector2(500f, 40f), position + new Vector2(0f, -44f), caption, 30f, GalleryContext.Ink);
        return bar;
    }
}
