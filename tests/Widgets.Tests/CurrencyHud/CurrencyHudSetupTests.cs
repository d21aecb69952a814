/*
 * Checks how a currency widget copes with its references arriving in three ways: partly missing,
 * all set just after AddComponent, or all passed to Create. LiveHud first builds the icon, text
 * and container in a live scene, so the widget comes alive the moment it is added. In the first
 * two cases SetAllBut then fills the fields, leaving out the named ones. Log capture starts before
 * the widget is added, so messages from that moment count too, and the rig is ticked until the
 * number arrives.
 */
using System.Numerics;
using Tovenrik.Runtime;
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime.UI;
using Tovenrik.Widgets.CurrencyHud;

namespace Tovenrik.Widgets.Tests.CurrencyHud;

/// <summary>How a currency display is set up: all at once, after it came alive, or not at all.</summary>
public class CurrencyHudSetupTests
{
    /// <summary>
    /// The names in unset must stand in the order MissingFields returns them, because the last
    /// assertion compares the two sequences item by item.
    /// </summary>
    [Theory]
    [InlineData("particleContainer", "particleContainer is not set, so no coins fly to it")]
    [InlineData("currencyIconImage", "currencyIconImage is not set, so no coins fly to it")]
    [InlineData("currencyAmountText", "currencyAmountText is not set, so the number is not shown")]
    [InlineData("poppedTransform", "poppedTransform is not set, so nothing pops when coins land")]
    [InlineData("currencyIconImage,particleContainer", "currencyIconImage and particleContainer are not set, so no coins fly to it")]
    [InlineData("poppedTransform,currencyIconImage,currencyAmountText,particleContainer", "poppedTransform, currencyIconImage, currencyAmountText and particleContainer are not set")]
    public void AWidgetAddedToALiveObjectWithoutItsFieldsNamesThemInOneLineAndLosesNoCurrency(string unset, string line)
    {
        var live = new LiveHud();
        using var log = Log.Capture();
        var widget = live.Host.AddComponent<CurrencyHudWidget>();
        live.SetAllBut(widget, unset.Split(','));
        live.Rig.Tick();
        // Two additions are made so that a message logged once per call would give two errors,
        // where Assert.Single accepts one.
        widget.AddCurrencyWithAnimation(5, live.Rig.ScreenOf(Vector2.Zero), 1f, 0);
        widget.AddCurrencyWithAnimation(2, live.Rig.ScreenOf(Vector2.Zero), 1f, 0);
        // The number must reach 5 + 2 = 7 even where no coin can fly; waiting for zero active
        // copies also covers the cases where coins do.
        live.Rig.TickUntil("the number reaches 7", () => widget.CurrencyAmount == 7 && widget.ActiveParticleCount == 0);

        var errors = log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        var one = Assert.Single(errors);
        Assert.Contains(line, one, StringComparison.Ordinal);
        Assert.Contains("CurrencyHudWidget.Create(", one, StringComparison.Ordinal);
        Assert.Equal(7, widget.TargetCurrencyAmount);
        Assert.Equal(unset.Split(','), widget.MissingFields());
    }

    [Fact]
    public void AWidgetGivenItsFieldsRightAfterItCameAliveMakesItsCopiesOnItsFirstFrameAndSaysNothing()
    {
        var live = new LiveHud();
        using var log = Log.Capture();
        var widget = live.Host.AddComponent<CurrencyHudWidget>();
        // The widget is already alive but has no fields, so there are no copies yet; the single
        // Tick after SetAllBut has to make them.
        Assert.Empty(widget.Particles);
        live.SetAllBut(widget, []);
        live.Rig.Tick();

        Assert.Equal(widget.groupParticleCount, widget.Particles.Count);
        widget.AddCurrencyWithAnimation(10, live.Rig.ScreenOf(new Vector2(200f, -300f)), 1f, 0);
        // There are more copies than units of currency here, so some of them carry 0 and still
        // fly.
        Assert.Equal(20, widget.ActiveParticleCount);
        live.Rig.TickUntil("every coin lands", () => widget.ActiveParticleCount == 0 && widget.CurrencyAmount == 10);
        Assert.DoesNotContain(log.Entries, e => e.Level is LogLevel.Error or LogLevel.Warning);
    }

    [Fact]
    public void CreateSetsEveryFieldBeforeTheWidgetComesAliveOnALiveObject()
    {
        var live = new LiveHud();
        using var log = Log.Capture();
        var widget = CurrencyHudWidget.Create(live.Host, live.Icon, live.Text, live.Container, configure: w => w.groupParticleCount = 8);

        // No Tick has run yet, so the pool was made inside Create, and its size of 8 shows that
        // the configure callback ran before that.
        Assert.Equal(8, widget.Particles.Count);
        // No pop target was passed, so Create falls back to the icon's own transform.
        Assert.Same(live.Icon.Transform, widget.poppedTransform);
        Assert.Empty(widget.MissingFields());
        widget.SetCurrencyAmount(3);
        widget.AddCurrencyWithAnimation(4, live.Rig.ScreenOf(Vector2.Zero), 1f, 0);
        live.Rig.TickUntil("the number reaches 7", () => widget.ActiveParticleCount == 0 && widget.CurrencyAmount == 7);
        Assert.Equal("7", live.Text.Text);
        Assert.DoesNotContain(log.Entries, e => e.Level is LogLevel.Error or LogLevel.Warning);
    }

    /// <summary>The parts of a display, alive in the scene before any widget is added.</summary>
    private sealed class LiveHud
    {
        /// <summary>
        /// Rig can be used here because property initialisers run before the constructor body. The
        /// children are attached to root first, so the whole tree enters the scene in one Add.
        /// </summary>
        public LiveHud()
        {
            var root = WidgetRig.MakeRectObject("Hud", null, new Vector2(400f, 120f));
            var icon = WidgetRig.MakeRectObject("Icon", root, new Vector2(100f, 100f), new Vector2(-100f, 0f));
            Icon = icon.AddComponent<Image>();
            Icon.Sprite = WidgetRig.MakeSprite("Coin", 128, 128);
            Text = WidgetRig.MakeRectObject("Amount", root, new Vector2(200f, 100f), new Vector2(80f, 0f)).AddComponent<TextElement>();
            Container = WidgetRig.MakeRectObject("Particles", root, new Vector2(400f, 120f)).AddComponent<CanvasGroup>();
            Rig.Scene.Add(root, Rig.Root);
            Host = root;
        }

        public WidgetRig Rig { get; } = new();

        public SceneObject Host { get; }

        public Image Icon { get; }

        public TextElement Text { get; }

        public CanvasGroup Container { get; }

        /// <summary>
        /// Writes all four fields, with null for each name listed in unset; an empty array
        /// therefore sets everything. Names must match the field names exactly, case included.
        /// </summary>
        public void SetAllBut(CurrencyHudWidget widget, string[] unset)
        {
            widget.poppedTransform = unset.Contains(nameof(widget.poppedTransform)) ? null : Icon.Transform;
            widget.currencyIconImage = unset.Contains(nameof(widget.currencyIconImage)) ? null : Icon;
            widget.currencyAmountText = unset.Contains(nameof(widget.currencyAmountText)) ? null : Text;
            widget.particleContainer = unset.Contains(nameof(widget.particleContainer)) ? null : Container;
        }
    }
}
