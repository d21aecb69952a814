/*
 * Drives the button widgets through a simulated scene: a test builds a control, sets the mouse
 * state, advances frames with Tick and then checks scale, sprite, value or events. The rig runs at
 * 64 frames a second, so 32 ticks are half a second and the expected values can be worked out
 * exactly. The second class does the same for the fading no-thanks button and the upgrade button,
 * with their fields set before the object joins the scene. xUnit creates a new test object per
 * case, so rigs aren't shared between tests.
 */
using System.Numerics;
using Tovenrik.Runtime.Input;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;
using Tovenrik.Widgets.Buttons;

namespace Tovenrik.Widgets.Tests.Buttons;

public class ButtonTests
{
    private readonly WidgetRig _rig = new();
    private readonly Sprite _normal = WidgetRig.MakeSprite("normal");
    private readonly Sprite _disabled = WidgetRig.MakeSprite("disabled");
    private readonly Sprite _on = WidgetRig.MakeSprite("on");

    /// <summary>
    /// Called for its effect on the scene, before a control is built; the result isn't needed.
    /// </summary>
    public ButtonTests() => InputReader.Of(_rig.Scene);

    /// <summary>
    /// Returns a control that has already lived through one frame. The setUp callback runs before
    /// the object joins the scene, so sprites and extra components are in place when the control
    /// starts; anything a test sets on the returned control is a change to a live one.
    /// </summary>
    private T Build<T>(Vector3? scale = null, Action<T>? setUp = null)
        where T : Control, new()
    {
        var o = WidgetRig.MakeRectObject(typeof(T).Name, null, new Vector2(200f, 100f));
        o.Transform.LocalScale = scale ?? Vector3.One;
        o.AddComponent<Image>().Sprite = _normal;
        var c = o.AddComponent<T>();
        setUp?.Invoke(c);
        _rig.Scene.Add(o, _rig.Root);
        _rig.Tick();
        return c;
    }

    private void Mouse(bool down)
    {
        var raw = _rig.Scene.RawInput;
        var p = _rig.ScreenOf(Vector2.Zero);
        // Raw mouse positions count y from the opposite edge to ScreenOf, hence the flip by the
        // screen height.
        raw.MousePosition = new Vector2(p.X, _rig.Scene.Screen.Height - p.Y);
        raw.MouseLeftDown = down;
    }

    /// <summary>
    /// Press and release need a frame each: without the first tick the release would overwrite the
    /// press before it was read.
    /// </summary>
    private void Click()
    {
        Mouse(true);
        _rig.Tick();
        Mouse(false);
        _rig.Tick();
    }

    public static TheoryData<string> Squashers => new() { nameof(GenericButton), nameof(GenericToggle), nameof(ImageToggle), nameof(RewardedButton) };

    /// <summary>
    /// The last arm catches any other name, so a type added to Squashers needs its own arm here or
    /// RewardedButton is tested in its place.
    /// </summary>
    private Control BuildByName(string name, Vector3 scale) => name switch
    {
        nameof(GenericButton) => Build<GenericButton>(scale),
        nameof(GenericToggle) => Build<GenericToggle>(scale),
        nameof(ImageToggle) => Build<ImageToggle>(scale),
        _ => Build<RewardedButton>(scale),
    };

    [Theory]
    [MemberData(nameof(Squashers))]
    public void PressingSquashesWithABlendOfTwentyDtAndReleasingEasesBackExactly(string type)
    {
        // Uneven and not 1, so a control that set an absolute scale instead of multiplying its own
        // would fail.
        var original = new Vector3(2f, 1.5f, 1f);
        var control = BuildByName(type, original);
        Assert.Equal(original, control.Transform.LocalScale);
        Mouse(true);
        var factor = 1f;
        for (var i = 0; i < 8; i++)
        {
            _rig.Tick();
            // Each frame covers 20/64 = 0.3125 of the remaining way to 0.92: from 1 to 0.975, then
            // to about 0.9578.
            factor += (0.92f - factor) * (float)(WidgetRig.Frame * 20);
            Assert.Equal(original * factor, control.Transform.LocalScale, new Close(1e-5f));
        }

        _rig.Tick(40);
        Assert.Equal(original * 0.92f, control.Transform.LocalScale, new Close(1e-6f));
        Mouse(false);
        _rig.Tick(60);
        // Compared without a tolerance: the release must end on the original scale itself, or
        // repeated presses could make it drift.
        Assert.Equal(original, control.Transform.LocalScale);
    }

    [Fact]
    public void ADisabledButtonShowsItsDisabledPictureOnlyWhenItHasOne()
    {
        // With no disabled sprite the state still changes, but picture and tint stay as they were.
        var plain = Build<GenericButton>();
        plain.Interactable = false;
        Assert.Equal(ControlState.Disabled, plain.CurrentState);
        Assert.Same(_normal, plain.Image!.Sprite);
        Assert.Equal(Color.White, plain.Image.StateTint);

        var swapped = Build<GenericButton>(setUp: b => b.DisabledSprite = _disabled);
        swapped.Interactable = false;
        Assert.Same(_disabled, swapped.Image!.Sprite);
        swapped.Interactable = true;
        Assert.Same(_normal, swapped.Image.Sprite);
    }

    [Fact]
    public void AGenericButtonStillClicks()
    {
        var button = Build<GenericButton>();
        var clicks = 0;
        button.OnClick += () => clicks++;
        Click();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void AnImageToggleShowsItsValueAndItsDisabledPicture()
    {
        var toggle = Build<ImageToggle>(setUp: t =>
        {
            t.SelectedSprite = _on;
            t.DisabledSprite = _disabled;
        });
        // UncheckedGraphicSprite returns the sprite given as SelectedSprite, which is the one
        // shown while the toggle is on.
        Assert.Same(_on, toggle.UncheckedGraphicSprite);
        Click();
        Assert.True(toggle.IsOn);
        Assert.Same(_on, toggle.Image!.Sprite);
        Click();
        Assert.False(toggle.IsOn);
        Assert.Same(_normal, toggle.Image.Sprite);
        toggle.Interactable = false;
        Assert.Same(_disabled, toggle.Image.Sprite);
    }

    [Fact]
    public void AnImageToggleClickedWhileNotInteractableChangesNothing()
    {
        var toggle = Build<ImageToggle>(setUp: t => t.SelectedSprite = _on);
        toggle.Interactable = false;
        var changes = 0;
        toggle.OnValueChanged += _ => changes++;
        Click();
        // Calls the handler directly after the simulated click, so the toggle itself must refuse,
        // whatever the input path filters out.
        toggle.OnPointerClick(new PointerEventData());
        Assert.False(toggle.IsOn);
        Assert.Same(_normal, toggle.Image!.Sprite);
        Assert.Equal(0, changes);
    }

    /// <summary>
    /// Differs from ImageToggle: even with a SelectedSprite set, turning on changes the value and
    /// not the picture.
    /// </summary>
    [Fact]
    public void AGenericToggleKeepsItsPictureWhenOn()
    {
        var toggle = Build<GenericToggle>(setUp: t => t.SelectedSprite = _on);
        Click();
        Assert.True(toggle.IsOn);
        Assert.Same(_normal, toggle.Image!.Sprite);
    }

    [Fact]
    public void TheRewardedShineSweepsEveryTwoSecondsAndRestsAtZeroWhileDisabled()
    {
        // Added during setUp, so the effect is already on the object when the button joins the
        // scene.
        var button = Build<RewardedButton>(setUp: b => b.Object.AddComponent<ShineEffect>());
        var shine = button.ShinyEffect!;
        // Build has already run a frame, so the sweep is measured from here and wrapped at 1. The
        // next 32 ticks are 0.5 s, a quarter of the two-second sweep.
        var start = shine.Location;
        _rig.Tick(32);
        Assert.Equal((start + 0.25f) % 1f, shine.Location, 1e-4f);
        _rig.Tick(64);
        Assert.Equal((start + 0.75f) % 1f, shine.Location, 1e-4f);
        button.Interactable = false;
        _rig.Tick();
        Assert.Equal(0f, shine.Location);
        _rig.Tick(30);
        Assert.Equal(0f, shine.Location);
        button.Interactable = true;
        _rig.Tick(32);
        // No start offset this time: after being disabled the sweep begins again from zero.
        Assert.Equal(0.25f, shine.Location, 1e-4f);
    }

    private sealed class Close(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Two vectors within the tolerance count as equal and must then share a hash code, which a
        /// constant guarantees.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}

public class NoThanksAndUpgradeButtonTests
{
    private readonly WidgetRig _rig = new();

    /// <summary>
    /// Sets the fields before the object joins the scene, because playFadeInOnEnable has to be
    /// known by then. No frame is run here, so tests count time from zero.
    /// </summary>
    private NoThanksButton BuildNoThanks(float delay = 1f, float duration = 1f, bool onEnable = false)
    {
        var o = WidgetRig.MakeRectObject("No Thanks", null, new Vector2(200f, 80f));
        var group = o.AddComponent<CanvasGroup>();
        var w = o.AddComponent<NoThanksButton>();
        w.parentCanvasGroup = group;
        w.fadeInDelay = delay;
        w.fadeInDuration = duration;
        w.playFadeInOnEnable = onEnable;
        _rig.Scene.Add(o, _rig.Root);
        return w;
    }

    [Theory]
    [InlineData(0.5, 0f, false)]
    [InlineData(1.0, 0f, false)]
    [InlineData(1.25, 0.25f, false)]
    [InlineData(1.5, 0.5f, false)]
    [InlineData(1.984375, 0.984375f, false)]
    [InlineData(2.0, 1f, true)]
    [InlineData(3.0, 1f, true)]
    public void TheDefaultsHideForASecondThenFadeInOverTheNext(double seconds, float alpha, bool interactable)
    {
        var w = BuildNoThanks(onEnable: true);
        Assert.Equal((0f, false), (w.parentCanvasGroup!.Alpha, w.parentCanvasGroup.Interactable));
        // The times are whole multiples of 1/64 s, so the frame count is exact: 1.984375 s is 127
        // frames, the last one before the fade completes. The group becomes interactable only at
        // full alpha.
        _rig.Tick((int)Math.Round(seconds / WidgetRig.Frame));
        Assert.Equal(alpha, w.parentCanvasGroup.Alpha, 1e-5f);
        Assert.Equal(interactable, w.parentCanvasGroup.Interactable);
    }

    [Fact]
    public void AZeroLengthFadeStartsVisibleAndThenShowsAtOnceAfterTheDelay()
    {
        var w = BuildNoThanks(delay: 0.5f, duration: 0f);
        var group = w.parentCanvasGroup!;
        Assert.Equal((1f, true), (group.Alpha, group.Interactable));
        w.PlayFadeIn();
        Assert.Equal((0f, false), (group.Alpha, group.Interactable));
        // The 0.5 s delay is 32 frames: 16 ticks are still inside it, and 17 more make 33, just
        // past it.
        _rig.Tick(16);
        Assert.Equal((0f, false), (group.Alpha, group.Interactable));
        _rig.Tick(17);
        Assert.Equal((1f, true), (group.Alpha, group.Interactable));
        Assert.False(w.isFadeInAnimationActive);
    }

    [Fact]
    public void AnUpgradeButtonGreysItsIconsAndStopsPressesWhenDisabled()
    {
        var upgradeIcon = WidgetRig.MakeSprite("upgrade");
        var coinIcon = WidgetRig.MakeSprite("coin");
        var upgradeGrey = WidgetRig.MakeSprite("upgrade grey");
        var coinGrey = WidgetRig.MakeSprite("coin grey");
        var o = WidgetRig.MakeRectObject("Upgrade", null, new Vector2(300f, 120f));
        o.AddComponent<Image>();
        var button = o.AddComponent<GenericButton>();
        var w = o.AddComponent<UpgradeButton>();
        w.button = button;
        w.titleText = WidgetRig.MakeRectObject("Title", o, new Vector2(200f, 50f)).AddComponent<TextElement>();
        w.currencyText = WidgetRig.MakeRectObject("Price", o, new Vector2(200f, 50f)).AddComponent<TextElement>();
        w.upgradeIconImage = WidgetRig.MakeRectObject("UpgradeIcon", o, new Vector2(50f, 50f)).AddComponent<Image>();
        w.upgradeIconImage.Sprite = upgradeIcon;
        w.currencyIconImage = WidgetRig.MakeRectObject("CoinIcon", o, new Vector2(50f, 50f)).AddComponent<Image>();
        w.currencyIconImage.Sprite = coinIcon;
        w.upgradeIconDisabledSprite = upgradeGrey;
        w.currencyIconDisabledSprite = coinGrey;
        _rig.Scene.Add(o, _rig.Root);

        // Prices are shown as plain digits with no group separators, and a negative one is shown
        // as it is.
        Assert.True(w.IsEnabled);
        w.SetCurrency(1234567);
        w.SetTitleText("Sharper knife");
        Assert.Equal(("1234567", "Sharper knife"), (w.currencyText.Text, w.titleText.Text));
        w.SetCurrency(-5);
        Assert.Equal("-5", w.currencyText.Text);

        w.SetEnabled(false);
        Assert.False(w.IsEnabled);
        Assert.False(button.Interactable);
        Assert.Equal((upgradeGrey, coinGrey), (w.upgradeIconImage.Sprite, w.currencyIconImage.Sprite));
        w.SetEnabled(true);
        Assert.True(button.Interactable);
        // The widget is given just the grey sprites explicitly, so it must remember the enabled
        // ones from the images in order to restore them.
        Assert.Equal((upgradeIcon, coinIcon), (w.upgradeIconImage.Sprite, w.currencyIconImage.Sprite));
    }
}
