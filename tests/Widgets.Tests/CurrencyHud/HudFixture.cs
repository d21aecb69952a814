using System.Numerics;
using Tovenrik.Runtime.UI;
using Tovenrik.Widgets.CurrencyHud;

namespace Tovenrik.Widgets.Tests.CurrencyHud;

/// <summary>A currency display at the canvas centre: icon, number and particle container, with a record of its events.</summary>
internal sealed class HudFixture
{
    public HudFixture(Action<CurrencyHudWidget>? configure = null, int seed = 7)
    {
        Rig = new WidgetRig();
        var root = WidgetRig.MakeRectObject("Hud", null, new Vector2(400f, 120f));
        var icon = WidgetRig.MakeRectObject("Icon", root, new Vector2(100f, 100f), new Vector2(-100f, 0f));
        Icon = icon.AddComponent<Image>();
        Icon.Sprite = WidgetRig.MakeSprite("Coin", 128, 128);
        var text = WidgetRig.MakeRectObject("Amount", root, new Vector2(200f, 100f), new Vector2(80f, 0f));
        Text = text.AddComponent<TextElement>();
        var container = WidgetRig.MakeRectObject("Particles", root, new Vector2(400f, 120f));
        Container = container.AddComponent<CanvasGroup>();
        Widget = root.AddComponent<CurrencyHudWidget>();
        Widget.poppedTransform = icon.Transform;
        Widget.currencyIconImage = Icon;
        Widget.currencyAmountText = Text;
        Widget.particleContainer = Container;
        Widget.SetRandomSeed(seed);
        configure?.Invoke(Widget);
        Widget.OnCurrencyParticleMovementFinished += () => Landings++;
        Widget.OnCurrencyAddAnimationFinished += () => Finishes++;
        Rig.Scene.Add(root, Rig.Root);
    }

    public WidgetRig Rig { get; }

    public CurrencyHudWidget Widget { get; }

    public Image Icon { get; }

    public TextElement Text { get; }

    public CanvasGroup Container { get; }

    public int Landings { get; set; }

    public int Finishes { get; set; }

    /// <summary>Amounts carried by the copies in flight, in pool order.</summary>
    public int[] CarriedInFlight() => Widget.Particles.Where(p => p.IsActive).Select(p => p.CarriedCurrency).ToArray();

    /// <summary>Any screen point on the canvas: 300 canvas units right of and 500 below the centre.</summary>
    public Vector2 SomeScreenPoint => Rig.ScreenOf(new Vector2(300f, -500f));

    /// <summary>Runs until no copy flies and the number has reached its target.</summary>
    public void Settle() => Rig.TickUntil("the counter settles", () => Widget.ActiveParticleCount == 0 && Widget.CurrencyAmount == Widget.TargetCurrencyAmount && Widget.PopFactor == 0f);
}
