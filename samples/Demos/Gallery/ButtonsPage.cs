/*
 * Builds six working samples of the button and toggle widgets, one per gallery cell. Fill goes
 * cell by cell: it creates images and texts, adds the widget to an object, hands it its pictures,
 * then hooks handlers that write the outcome into a text. State such as the press count lives in
 * locals captured by those handlers, so the page itself has no fields. The upgrade sample differs:
 * its clicks go to an UpgradeShop driver obtained from the context.
 */
using System.Globalization;
using System.Numerics;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;
using Tovenrik.Widgets.Buttons;

namespace KitchenFling.Demos.Gallery;

/// <summary>
/// The buttons and toggles: a squashing button that counts presses (and can be disabled to show its disabled
/// picture), a toggle with a check mark, a picture toggle, a rewarded button with its sweeping shine, a "no thanks"
/// button that fades in late, and an upgrade button that greys out when the coins do not cover its price.
/// </summary>
public sealed class ButtonsPage()
    : GalleryPage("Buttons and toggles", 6.3, new Vector2(560f, 330f), "GenericButton", "GenericToggle", "ImageToggle", "RewardedButton", "NoThanksButton", "UpgradeButton")
{
    /// <summary>
    /// Uses cells 0 to 5 in the order of the widget names passed to the base constructor, so a
    /// sample that moves here needs its name moved too. The local c is reassigned for each cell; no
    /// handler captures it, so earlier samples are not disturbed.
    /// </summary>
    protected override void Fill(GalleryContext context, GalleryCell[] cells)
    {
        var atlas = context.Sprites;

        // GenericButton: presses counted; a second button switches it off and on.
        var c = cells[0].Content;
        var button = Pill<GenericButton>(c, atlas, "Press me", new Vector2(0f, 70f), new Vector2(340f, 110f), GalleryContext.Accent);
        button.DisabledSprite = atlas[InterfaceSprites.RoundedFrame];
        var count = GalleryArt.Text(c, "pressed 0 times", new Vector2(0f, -30f), 36f);
        var presses = 0;
        // The captured counter is raised before it is formatted, so the first click shows 1.
        button.OnClick += () => count.Text = string.Create(CultureInfo.InvariantCulture, $"pressed {++presses} times");
        var disable = GalleryArt.SmallButton(atlas, c, "Disable", new Vector2(0f, -115f), 240f);
        // Looked up once and kept for the handler. This relies on SmallButton putting a
        // TextElement on or under the button, as the null check is waived.
        var disableCaption = disable.GetComponentInChildren<TextElement>()!;
        disable.OnClick += () =>
        {
            // Flips first and then reads the value back, because the caption names what the next
            // click will do: after the first click the button is off and the caption reads Enable.
            button.Interactable = !button.Interactable;
            disableCaption.Text = button.Interactable ? "Disable" : "Enable";
        };

        // GenericToggle: a box with a check mark.
        c = cells[1].Content;
        var box = UIFactory.CreateImage("Toggle", c, new Vector2(130f, 130f), new Vector2(-100f, 20f), atlas[InterfaceSprites.RoundedRect], Color.White, ImageType.Sliced);
        var mark = UIFactory.CreateImage("Check", box.Transform, new Vector2(96f, 96f), Vector2.Zero, atlas[InterfaceSprites.IconCheck], GalleryContext.Accent2);
        // The mark covers the middle of the box; with its pointer off, a press there lands on the
        // box, which carries the toggle.
        mark.PointerTarget = false;
        var toggle = box.Object.AddComponent<GenericToggle>();
        toggle.TargetGraphic = box;
        toggle.CheckGraphic = mark;
        toggle.IsOn = true;
        // The handler is hooked only after IsOn was set, so it does not report the starting value.
        // The text is written as On by hand and must agree with IsOn.
        var toggleState = GalleryArt.Text(c, "On", new Vector2(110f, 20f), 48f, new Vector2(200f, 70f), bold: true);
        toggle.OnValueChanged += on => toggleState.Text = on ? "On" : "Off";

        // ImageToggle: the picture shows the value.
        c = cells[2].Content;
        var pic = UIFactory.CreateImage("Picture Toggle", c, new Vector2(150f, 150f), new Vector2(-100f, 20f), atlas[InterfaceSprites.IconClose], GalleryContext.Ink);
        var imageToggle = pic.Object.AddComponent<ImageToggle>();
        imageToggle.TargetGraphic = pic;
        imageToggle.SelectedSprite = atlas[InterfaceSprites.IconCheck];
        imageToggle.DisabledSprite = atlas[InterfaceSprites.Ring];
        // IsOn is not set for this toggle, so the word Off, like the cross in the picture, counts
        // on the toggle starting off.
        var picState = GalleryArt.Text(c, "Off", new Vector2(110f, 20f), 48f, new Vector2(200f, 70f), bold: true);
        imageToggle.OnValueChanged += on => picState.Text = on ? "On" : "Off";

        // RewardedButton: the shine sweeps every two seconds while it can be pressed.
        c = cells[3].Content;
        var rewardedImage = UIFactory.CreateImage("Watch", c, new Vector2(360f, 120f), new Vector2(0f, 60f), atlas[InterfaceSprites.Pill], Color.FromHex("6CC24A"), ImageType.Sliced);
        rewardedImage.Object.AddComponent<ShineEffect>().Width = 0.3f;
        var rewarded = rewardedImage.Object.AddComponent<RewardedButton>();
        rewarded.TargetGraphic = rewardedImage;
        // The label keeps clear of the pill's round ends and of its top and bottom.
        var watchLabel = GalleryArt.Text(rewardedImage.Transform, "Watch ad", Vector2.Zero, 44f, new Vector2(250f, 72f), Color.White, bold: true);
        watchLabel.BestFit = true;
        watchLabel.MaxFontSize = 44f;
        var watched = GalleryArt.Text(c, "", new Vector2(0f, -30f), 34f);
        rewarded.OnClick += () => watched.Text = "reward granted";
        var rewardedSwitch = GalleryArt.SmallButton(atlas, c, "Disable", new Vector2(0f, -115f), 240f);
        var rewardedCaption = rewardedSwitch.GetComponentInChildren<TextElement>()!;
        rewardedSwitch.OnClick += () =>
        {
            rewarded.Interactable = !rewarded.Interactable;
            rewardedCaption.Text = rewarded.Interactable ? "Disable" : "Enable";
        };

        // NoThanksButton: a plain text button that fades in a second late; "Replay" starts it again.
        c = cells[4].Content;
        var holder = UIFactory.CreateRect("No Thanks Group", c, new Vector2(360f, 90f), new Vector2(0f, 70f));
        // The group and the NoThanksButton sit on the holder, above the real button, so the fade
        // takes in frame and caption together while clicks still come from the inner button.
        var group = holder.Object.AddComponent<CanvasGroup>();
        var noThanksButton = UIFactory.CreateButton("No thanks", holder.Transform, new Vector2(360f, 90f), Vector2.Zero, atlas[InterfaceSprites.RoundedFrame], GalleryContext.Ink);
        GalleryArt.Text(noThanksButton.Transform, "No thanks", Vector2.Zero, 44f, new Vector2(340f, 80f));
        var noThanks = holder.Object.AddComponent<NoThanksButton>();
        noThanks.parentCanvasGroup = group;
        noThanks.playFadeInOnEnable = true;
        var declined = GalleryArt.Text(c, "", new Vector2(0f, -20f), 34f);
        noThanksButton.OnClick += () => declined.Text = "declined";
        GalleryArt.SmallButton(atlas, c, "Replay", new Vector2(0f, -115f), 240f).OnClick += () =>
        {
            declined.Text = "";
            noThanks.PlayFadeIn();
        };

        // UpgradeButton: spends coins; greyed out while the coins do not cover the price.
        c = cells[5].Content;
        var upgradeImage = UIFactory.CreateImage("Upgrade", c, new Vector2(400f, 150f), new Vector2(0f, 60f), atlas[InterfaceSprites.RoundedRect], Color.FromHex("5E60CE"), ImageType.Sliced);
        // Two components share this object: GenericButton takes the click, and the UpgradeButton
        // added below refers to it and is given the texts and icons.
        var upgradeButton = upgradeImage.Object.AddComponent<GenericButton>();
        upgradeButton.TargetGraphic = upgradeImage;
        var gear = atlas[InterfaceSprites.IconSettings];
        var coin = atlas[InterfaceSprites.Coin];
        var upgradeIcon = UIFactory.CreateImage("Upgrade Icon", upgradeImage.Transform, new Vector2(90f, 90f), new Vector2(-140f, 0f), gear, Color.White);
        // Offsets count from the button's centre: the gear spans -185 to -95 and the title -90 to
        // 190, which leaves 5 units between them and 10 before the edge of the 400-wide button.
        var title = GalleryArt.Text(upgradeImage.Transform, "", new Vector2(50f, 30f), 40f, new Vector2(280f, 56f), Color.White, bold: true);
        var coinIcon = UIFactory.CreateImage("Coin Icon", upgradeImage.Transform, new Vector2(50f, 50f), new Vector2(0f, -35f), coin, Color.White);
        var price = GalleryArt.Text(upgradeImage.Transform, "", new Vector2(80f, -35f), 40f, new Vector2(120f, 56f), Color.White, bold: true);
        upgradeIcon.PointerTarget = coinIcon.PointerTarget = false;
        var upgrade = upgradeImage.Object.AddComponent<UpgradeButton>();
        upgrade.button = upgradeButton;
        upgrade.titleText = title;
        upgrade.currencyText = price;
        upgrade.upgradeIconImage = upgradeIcon;
        upgrade.currencyIconImage = coinIcon;
        upgrade.upgradeIconDisabledSprite = GalleryArt.Greyscale(gear);
        upgrade.currencyIconDisabledSprite = GalleryArt.Greyscale(coin);
        var wallet = GalleryArt.Text(c, "", new Vector2(-110f, -80f), 36f, new Vector2(260f, 56f));
        // The shop gets its widget and wallet text before Buy and Earn are hooked, so a click
        // cannot reach it without them.
        var shop = context.AddDriver<UpgradeShop>();
        shop.Upgrade = upgrade;
        shop.Wallet = wallet;
        upgradeButton.OnClick += shop.Buy;
        GalleryArt.SmallButton(atlas, c, "+40 coins", new Vector2(140f, -80f), 240f).OnClick += shop.Earn;
    }

    /// <summary>
    /// Creates a pill image, adds a control of the requested type to it and makes the image that
    /// control's target graphic. The caption is also the object's name, and its text area is 30 by
    /// 20 smaller than the pill: 310 by 90 for a pill of 340 by 110. The caller hooks the click.
    /// </summary>
    private static T Pill<T>(Transform parent, SpriteAtlas atlas, string caption, Vector2 position, Vector2 size, Color color)
        where T : Control, new()
    {
        var image = UIFactory.CreateImage(caption, parent, size, position, atlas[InterfaceSprites.Pill], color, ImageType.Sliced);
        var control = image.Object.AddComponent<T>();
        control.TargetGraphic = image;
        GalleryArt.Text(image.Transform, caption, Vector2.Zero, 46f, size - new Vector2(30f, 20f), Color.White, bold: true);
        return control;
    }
}
