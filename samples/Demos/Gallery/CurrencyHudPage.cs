/*
 * Builds a single panel holding a coin icon, an amount text and an empty container for the flying
 * copies, then wires all three into one CurrencyHudWidget. Nothing here adds coins: the widget is
 * handed to a CurrencyHudPageDriver on the page root, which calls it on clicks and on a timer. The
 * driver also reads the icon, particle scale and container to work out how far a burst spreads.
 */
using System.Numerics;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;
using Tovenrik.Widgets.CurrencyHud;

namespace KitchenFling.Demos.Gallery;

/// <summary>The currency display: a click on the page adds ten coins flying in from the click point, and ten more arrive every two seconds.</summary>
public sealed class CurrencyHudPage()
    : GalleryPage("Currency HUD", 6.1, new Vector2(560f, 420f), "CurrencyHudWidget")
{
    protected override void Fill(GalleryContext context, GalleryCell[] cells)
    {
        var cell = cells[0];
        var sprites = context.Sprites;
        var panel = new SceneObject("Currency Hud", cell.Content.Object);
        var rect = panel.AddComponent<UIRect>();
        rect.SizeDelta = new Vector2(440f, 130f);
        rect.AnchoredPosition = new Vector2(0f, 60f);
        var back = panel.AddComponent<Image>();
        back.Sprite = sprites[InterfaceSprites.RoundedRect];
        back.Type = ImageType.Sliced;
        back.Color = new Color(0.1f, 0.2f, 0.35f, 0.75f);
        var icon = UIFactory.CreateImage("Icon", panel.Transform, new Vector2(110f, 110f), new Vector2(-140f, 0f), sprites[InterfaceSprites.Coin]);
        var amount = UIFactory.CreateText("Amount", panel.Transform, new Vector2(260f, 110f), new Vector2(70f, 0f), "0", 84f, Color.White, UIFont.DefaultBold);
        // Same size and position as the icon, so the container's centre coincides with the coin's.
        var container = UIFactory.CreateRect("Coin Particles", panel.Transform, new Vector2(110f, 110f), new Vector2(-140f, 0f));
        var group = container.Object.AddComponent<CanvasGroup>();
        // The container overlaps the icon, so it is kept from catching pointer input.
        group.BlocksPointer = false;
        var widget = panel.AddComponent<CurrencyHudWidget>();
        widget.poppedTransform = icon.Transform;
        widget.currencyIconImage = icon;
        widget.currencyAmountText = amount;
        widget.particleContainer = group;
        // The driver's ScatterReach multiplies the icon's size by this, so a larger value also
        // pushes burst starts further in from the window's edges.
        widget.particleScale = 0.6f;
        UIFactory.CreateText("Help", cell.Content, new Vector2(540f, 60f), new Vector2(0f, -120f), "click anywhere: +10 coins", 40f, GalleryContext.Ink);
        context.AddDriver<CurrencyHudPageDriver>().Hud = widget;
    }
}
