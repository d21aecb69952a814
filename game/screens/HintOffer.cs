using System.Globalization;
using System.Numerics;
using KitchenFling.Game.Flow;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;
using Tovenrik.Widgets.CurrencyHud;

namespace KitchenFling.Game.Screens;

/// <summary>
/// The gameplay screen's hint offer: a card above the kitchen (portrait) or in the margin beside it (landscape) with
/// the price in coins and a rewarded ad, shown while the hint coach offers a hint; the coins button is left out when
/// the coins do not reach, the ad button while no ad can be asked for. Once the hint is taken the card says to follow
/// the ghost arrow until the first throw. Coins paid count down on the coin counter.
/// </summary>
public sealed class HintOffer : Component
{
    /// <summary>The card's text while a hint is offered.</summary>
    public const string OfferText = "Stuck? Get a hint";

    /// <summary>The card's text while the hint is shown.</summary>
    public const string FollowText = "Follow the faint arrow";

    // Where the text sits beside the two buttons, canvas units of the card.
    private static readonly Vector2 OfferLabelAt = new(-285f, 2f);
    private static readonly Vector2 OfferLabelSize = new(380f, 110f);

    /// <summary>The coach whose offer is shown, set in the scene.</summary>
    public HintCoach Coach = null!;

    /// <summary>The card's group: shown or hidden as a whole, set in the scene.</summary>
    public CanvasGroup Group = null!;

    /// <summary>The card's text, set in the scene.</summary>
    public TextElement Label = null!;

    /// <summary>The button that pays with coins, set in the scene.</summary>
    public Button CoinsButton = null!;

    /// <summary>The button that pays with a rewarded ad, set in the scene.</summary>
    public Button AdButton = null!;

    /// <summary>The coin counter that shows the coins paid going, or null.</summary>
    public CurrencyHudWidget? Hud;

    /// <summary>True while the card is shown.</summary>
    public bool IsShown => Group.Alpha > 0f;

    /// <summary>Builds the card into the gameplay screen's <paramref name="root"/>.</summary>
    public static HintOffer Build(Transform root, HintCoach coach, CurrencyHudWidget? hud)
    {
        ArgumentNullException.ThrowIfNull(root);
        var card = ScreenStyle.Card("HintOffer", root, new Vector2(1000f, 150f), Vector2.Zero, new Color(1f, 0.957f, 0.878f, 0.94f));
        var placement = card.Object.AddComponent<OrientationPlacement>();
        placement.Rect = card.Rect;
        placement.Portrait = new(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -185f));
        placement.Landscape = new(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-30f, 0f));
        card.Rect.SetAnchors(placement.Portrait.Anchor, placement.Portrait.Anchor, placement.Portrait.Pivot);
        card.Rect.AnchoredPosition = placement.Portrait.Position;

        var group = card.Object.AddComponent<CanvasGroup>();
        var label = ScreenStyle.Text("HintText", card.Transform, OfferLabelSize, OfferLabelAt, OfferText, 44f, ScreenStyle.Cocoa, bold: false);
        label.BestFit = true;
        label.MinFontSize = 30f;
        label.MaxFontSize = 44f;
        var price = string.Create(CultureInfo.InvariantCulture, $"{HintCoach.CoinPrice} coins");
        var coins = ScreenStyle.LabelButton("HintCoinsButton", card.Transform, new Vector2(240f, 116f), new Vector2(95f, 0f), ScreenStyle.Butter, price, 44f, ScreenStyle.Cocoa);
        var icon = UIFactory.CreateImage("HintCoinIcon", coins.Transform, new Vector2(64f, 64f), new Vector2(-82f, 4f), ScreenStyle.Sprite(InterfaceSprites.Coin));
        icon.PointerTarget = false;
        coins.Transform.Find("Label")!.Object.GetComponent<UIRect>()!.AnchoredPosition = new Vector2(28f, 4f);
        var ad = ScreenStyle.LabelButton("HintAdButton", card.Transform, new Vector2(240f, 116f), new Vector2(360f, 0f), ScreenStyle.Leaf, "Watch ad", 44f);

        var offer = card.Object.AddComponent<HintOffer>();
        offer.Coach = coach;
        offer.Group = group;
        offer.Label = label;
        offer.CoinsButton = coins;
        offer.AdButton = ad;
        offer.Hud = hud;
        return offer;
    }

    protected override void OnCreate()
    {
        CoinsButton.OnClick += CoinsButtonClicked;
        AdButton.OnClick += AdButtonClicked;
        Refresh();
    }

    protected override void OnDestroyed()
    {
        CoinsButton.OnClick -= CoinsButtonClicked;
        AdButton.OnClick -= AdButtonClicked;
    }

    protected override void OnLateUpdate() => Refresh();

    private void CoinsButtonClicked()
    {
        if (Coach.PayWithCoins())
        {
            Hud?.AddCurrencyWithTextAnimation(-HintCoach.CoinPrice);
        }

        Refresh();
    }

    private void AdButtonClicked()
    {
        Coach.PayWithAd();
        Refresh();
    }

    // Shows the offer, the note to follow the arrow, or nothing, and only the ways to pay that work now.
    private void Refresh()
    {
        var offered = Coach.IsOffered;
        var following = !offered && Coach.IsShown;
        var shown = offered || following;
        Group.Alpha = shown ? 1f : 0f;
        Group.Interactable = shown;
        Group.BlocksPointer = offered;
        Label.Text = offered ? OfferText : FollowText;
        var rect = Label.Rect;
        rect.AnchoredPosition = offered ? OfferLabelAt : new Vector2(0f, 2f);
        rect.SizeDelta = offered ? OfferLabelSize : new Vector2(900f, 110f);
        SetShown(CoinsButton, offered && Coach.CanPayWithCoins);
        SetShown(AdButton, offered && Coach.CanPayWithAd);
    }

    private static void SetShown(Button button, bool shown)
    {
        if (button.Object.ActiveSelf != shown)
        {
            button.Object.SetActive(shown);
        }
    }
}
