/*
 * Checks buttons and toggles by playing pointer input against a test rig: clicks, visual states,
 * tint or sprite changes, and the list of places a press can land. A test builds its controls
 * under rig.Root, runs a frame before the first press, and then calls Tap, or Hold and Lift, with
 * points that ScreenOf converts from canvas to screen coordinates. Controls answer through events
 * and CurrentState, and their graphic shows that state. SwapToggle builds the toggle used by the
 * sprite and check graphic tests.
 */
using System.Numerics;
using Tovenrik.Runtime.UI;

namespace Tovenrik.Runtime.Tests.UI;

public class ControlTests
{
    /// <summary>
    /// The tests compare pictures by reference, so controls and assertions must take their sprites
    /// from this one atlas.
    /// </summary>
    private static readonly SpriteAtlas Atlas = InterfaceSprites.Create();

    [Fact]
    public void AButtonClicksOnlyWhileInteractableAndActive()
    {
        var rig = new UIRig();
        var button = UIFactory.CreateButton("Play", rig.Root, new Vector2(300f, 120f));
        var clicks = 0;
        button.OnClick += () => clicks++;
        rig.Frame();
        var p = rig.ScreenOf(Vector2.Zero);

        rig.Tap(p);
        Assert.Equal(1, clicks);

        button.Interactable = false;
        rig.Tap(p);
        Assert.Equal(1, clicks);
        Assert.Equal(ControlState.Disabled, button.CurrentState);

        button.Interactable = true;
        // A different switch from Interactable: here the component itself is off, and taps must be
        // ignored just the same.
        button.Enabled = false;
        rig.Tap(p);
        Assert.Equal(1, clicks);

        // Switched on under the finger, it takes presses once a quick follow-up of the last release is no longer possible.
        button.Enabled = true;
        rig.Host.StepSeconds(1);
        rig.Tap(p);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void ColourTintFollowsTheStates()
    {
        var rig = new UIRig();
        var button = UIFactory.CreateButton("Play", rig.Root, new Vector2(300f, 120f), color: new Color(0.2f, 0.6f, 1f));
        rig.Frame();
        var g = button.TargetGraphic!;
        Assert.Equal(button.NormalColor, g.StateTint);
        rig.Hold(rig.ScreenOf(Vector2.Zero));
        Assert.Equal(ControlState.Pressed, button.CurrentState);
        Assert.Equal(button.PressedColor, g.StateTint);
        // Lifting over the button leaves it selected instead of returning it to normal.
        rig.Lift(rig.ScreenOf(Vector2.Zero));
        Assert.Equal(ControlState.Selected, button.CurrentState);
        button.Interactable = false;
        Assert.Equal(button.DisabledColor, g.StateTint);
        // The graphic's own colour is never overwritten by the tint.
        Assert.Equal(new Color(0.2f, 0.6f, 1f), g.Color);
    }

    /// <summary>
    /// Sets pictures for the selected and disabled states alone, so the circle already on the image
    /// serves as the normal picture. The image is handed out because the tests read the swapped
    /// sprite from it.
    /// </summary>
    private static Toggle SwapToggle(UIRig rig, out Image image)
    {
        image = UIFactory.CreateImage("Switch", rig.Root, new Vector2(200f, 100f), sprite: Atlas[InterfaceSprites.Circle]);
        var t = image.Object.AddComponent<Toggle>();
        t.Transition = ControlTransition.SpriteSwap;
        t.SelectedSprite = Atlas[InterfaceSprites.IconCheck];
        t.DisabledSprite = Atlas[InterfaceSprites.IconClose];
        return t;
    }

    [Fact]
    public void AToggleFlipsOnClickAndSwapsToItsSelectedAndDisabledPictures()
    {
        var rig = new UIRig();
        var toggle = SwapToggle(rig, out var image);
        var changes = new List<bool>();
        toggle.OnValueChanged += changes.Add;
        rig.Frame();
        Assert.Same(Atlas[InterfaceSprites.Circle], image.Sprite);

        rig.Tap(rig.ScreenOf(Vector2.Zero));
        Assert.True(toggle.IsOn);
        Assert.Equal(new[] { true }, changes);
        Assert.Equal(ControlState.Selected, toggle.CurrentState);
        Assert.Same(Atlas[InterfaceSprites.IconCheck], image.Sprite);

        // Disabled wins over selected for the picture, and the tap that follows must neither flip
        // the value nor add a change.
        toggle.Interactable = false;
        Assert.Same(Atlas[InterfaceSprites.IconClose], image.Sprite);
        rig.Tap(rig.ScreenOf(Vector2.Zero));
        Assert.True(toggle.IsOn);
        Assert.Single(changes);

        toggle.Interactable = true;
        toggle.SetIsOnWithoutNotify(false);
        Assert.False(toggle.IsOn);
        Assert.Single(changes);
        // The picture follows the selection and not the value: the toggle is off now but still
        // selected, so it keeps the check icon.
        Assert.Same(Atlas[InterfaceSprites.IconCheck], image.Sprite);

        // Another control pressed takes the selection: the toggle shows its original picture again.
        var other = UIFactory.CreateButton("Other", rig.Root, new Vector2(100f, 100f), new Vector2(0f, 400f));
        rig.Frame();
        rig.Tap(rig.ScreenOf(new Vector2(0f, 400f)));
        Assert.Same(other, rig.System.Selected);
        Assert.Same(Atlas[InterfaceSprites.Circle], image.Sprite);
    }

    [Fact]
    public void TheCheckGraphicShowsTheValue()
    {
        var rig = new UIRig();
        var toggle = SwapToggle(rig, out var image);
        var check = UIFactory.CreateImage("Check", image.Transform, new Vector2(50f, 50f));
        toggle.CheckGraphic = check;
        // Assigning the graphic is enough to bring it in line with the value, off at this point;
        // no frame is run in between.
        Assert.False(check.Enabled);
        toggle.IsOn = true;
        Assert.True(check.Enabled);
    }

    private sealed class Squash : Button
    {
        public List<(ControlState State, bool Instant)> Calls { get; } = new();

        /// <summary>
        /// Records the transition without calling the base method, so no tint or sprite is applied.
        /// </summary>
        protected override void DoStateTransition(ControlState state, bool instant) => Calls.Add((state, instant));
    }

    [Fact]
    public void ADerivedControlReplacesTheStateTransition()
    {
        var rig = new UIRig();
        var img = UIFactory.CreateImage("Squash", rig.Root, new Vector2(300f, 120f), color: Color.Green);
        var b = img.Object.AddComponent<Squash>();
        rig.Frame();
        rig.Hold(rig.ScreenOf(Vector2.Zero));
        rig.Lift(rig.ScreenOf(Vector2.Zero));
        b.Interactable = false;
        // Repeats in a row are folded into one, so Normal, Normal, Pressed would count as Normal,
        // Pressed; the order matters, not how often a state is reported. The first transition is
        // the only instant one, and a press passes through Highlighted on its way to Pressed.
        Assert.Equal(
            new[] { (ControlState.Normal, true), (ControlState.Highlighted, false), (ControlState.Pressed, false), (ControlState.Selected, false), (ControlState.Disabled, false) },
            b.Calls.Where((c, i) => i == 0 || c != b.Calls[i - 1]).ToArray());
        // White is the untouched tint, which shows that the override fully replaced the built-in
        // colour change.
        Assert.Equal(Color.White, img.StateTint);
    }

    [Fact]
    public void PressTargetsAreTheControlsWhereAPressCanLandWithWhetherTheyTakeItNow()
    {
        var rig = new UIRig();
        var button = UIFactory.CreateButton("Play", rig.Root, new Vector2(300f, 120f), new Vector2(0f, 200f));
        UIFactory.CreateImage("Picture", rig.Root, new Vector2(300f, 120f), new Vector2(0f, -200f));
        rig.Frame();
        var targets = new List<(Vector2 A, Vector2 B, Vector2 C, Vector2 D, bool Live)>();
        rig.System.CollectPressTargets(targets);
        // The plain picture is not a control, so the button is the sole entry.
        var t = Assert.Single(targets);
        Assert.True(t.Live);
        var screen = button.GetComponent<UIRect>()!.ScreenRect();
        // A and C are opposite corners, the minimum and maximum of the button's screen rectangle.
        Assert.Equal(screen.Min, t.A);
        Assert.Equal(screen.Max, t.C);

        button.Interactable = false;
        targets.Clear();
        rig.System.CollectPressTargets(targets);
        // A control that refuses presses stays in the list but is marked as not live.
        Assert.False(Assert.Single(targets).Live);
    }
}
