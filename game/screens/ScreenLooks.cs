using System.Numerics;
using KitchenFling.Game.Flow;
using Tovenrik.Runtime.Audio;
using Tovenrik.Runtime.Platform;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;

namespace KitchenFling.Game.Screens;

/// <summary>
/// Shows a toggle as a sliding switch: the track takes the on or off colour and the knob sits at the right or left
/// end. Follows the toggle's value after all per-frame calls, however the value was set.
/// </summary>
public sealed class SwitchLook : Component
{
    public Toggle toggle = null!;

    public Image track = null!;

    public UIRect knob = null!;

    /// <summary>Knob offset from the track's centre when on (negated when off), canvas units.</summary>
    public float travel = 50f;

    public Color onColor = ScreenStyle.Leaf;

    public Color offColor = ScreenStyle.Oat;

    protected override void OnStart() => Apply();

    protected override void OnLateUpdate() => Apply();

    private void Apply()
    {
        var on = toggle.IsOn;
        track.Color = on ? onColor : offColor;
        var x = on ? travel : -travel;
        if (knob.AnchoredPosition.X != x)
        {
            knob.AnchoredPosition = new Vector2(x, 0f);
        }
    }
}

/// <summary>
/// The loading screen's progress: the bar fills with the loading panel's wait, the dots after "Loading" step on
/// unscaled time, and the mascot bobs. Runs after all per-frame calls.
/// </summary>
public sealed class LoadingProgressView : Component
{
    // The hidden panel keeps animating, so its four texts are made once instead of every third of a second.
    private static readonly string[] LoadingTexts = { "Loading", "Loading.", "Loading..", "Loading..." };

    public LoadingPanel panel = null!;

    /// <summary>The bar's fill, anchored at the track's left end; its width grows from <see cref="minWidth"/> to <see cref="fullWidth"/>.</summary>
    public UIRect fill = null!;

    public float minWidth = 56f;

    public float fullWidth = 700f;

    public TextElement? label;

    public Transform? mascot;

    private Vector3 mascotRest;
    private int shownDots = -1;

    protected override void OnStart() => mascotRest = mascot?.LocalPosition ?? Vector3.Zero;

    protected override void OnLateUpdate()
    {
        var p = panel.Progress;
        var w = minWidth + ((fullWidth - minWidth) * p);
        if (MathF.Abs(fill.Size.X - w) > 0.01f)
        {
            fill.SetWidth(w);
        }

        var t = Scene.Time.UnscaledTotalTime;
        if (label is not null)
        {
            var dots = (int)(t * 3.0) % 4;
            if (dots != shownDots)
            {
                shownDots = dots;
                label.Text = LoadingTexts[dots];
            }
        }

        if (mascot is not null)
        {
            var bob = MathF.Abs(MathF.Sin((float)t * 4f)) * 36f;
            mascot.LocalPosition = mascotRest + new Vector3(0f, bob, 0f);
        }
    }
}

/// <summary>
/// Desktop habits of the screens: R restarts the run while one is being played (the gameplay screen's
/// <see cref="GameplayPanel.Retry"/>), and Escape closes the settings pop-up. Escape never quits the program.
/// Keys come from the scene's raw input.
/// </summary>
public sealed class DesktopShortcuts : Component
{
    public GameManager gameManager = null!;

    public GameplayPanel gameplayPanel = null!;

    public SettingsPopup settingsPopup = null!;

    protected override void OnUpdate()
    {
        var keys = Scene.RawInput;
        if (keys.WasKeyPressed(Key.R) && gameManager.CurrentGameState == GameState.Gameplay)
        {
            gameplayPanel.Retry();
        }

        if (keys.WasKeyPressed(Key.Escape) && settingsPopup.IsShown)
        {
            settingsPopup.Hide();
        }
    }
}

/// <summary>Shows "Level N" for the level the level manager builds (counted from 1), refreshed after all per-frame calls when it changes.</summary>
public sealed class LevelLabel : Component
{
    public TextElement text = null!;

    /// <summary>The level manager; without one (or before it has levels) the first level is named.</summary>
    public LevelManager? levelManager;

    private int shown = int.MinValue;

    /// <summary>The label for a level index counted from 0.</summary>
    public static string For(int levelIndex) => "Level " + (levelIndex + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected override void OnStart() => Refresh();

    protected override void OnLateUpdate() => Refresh();

    private void Refresh()
    {
        var index = Math.Max(0, levelManager?.BuildIndex ?? 0);
        if (index != shown)
        {
            shown = index;
            text.Text = For(index);
        }
    }
}

/// <summary>
/// Places a rectangle one way on a portrait canvas and another way on a landscape one (wider than tall), so that
/// controls stay clear of the level, which fills the middle of the window. Checked after all per-frame calls,
/// before the interface layout.
/// </summary>
public sealed class OrientationPlacement : Component
{
    /// <summary>One placement: anchor (fractions of the parent, used for both corners), pivot and anchored position (canvas units).</summary>
    public readonly record struct Placement(Vector2 Anchor, Vector2 Pivot, Vector2 Position);

    public UIRect rect = null!;

    public Placement portrait;

    public Placement landscape;

    /// <summary>True while the landscape placement is applied.</summary>
    public bool IsLandscape { get; private set; }

    private bool applied;

    protected override void OnStart() => Apply();

    protected override void OnLateUpdate() => Apply();

    private void Apply()
    {
        var canvas = rect.Canvas;
        if (canvas is null)
        {
            return;
        }

        canvas.RefreshSize();
        var wide = canvas.Size.X > canvas.Size.Y;
        if (applied && wide == IsLandscape)
        {
            return;
        }

        applied = true;
        IsLandscape = wide;
        var p = wide ? landscape : portrait;
        rect.SetAnchors(p.Anchor, p.Anchor, p.Pivot);
        rect.AnchoredPosition = p.Position;
    }
}

/// <summary>
/// The press sound of the screens' buttons: on its first frame it finds every button under <see cref="roots"/> and
/// plays <see cref="SoundEffect.ButtonPress"/> at the button's place on screen whenever one is clicked. The settings
/// pop-up's switches sound through the pop-up itself (only changes the player makes).
/// </summary>
public sealed class InterfaceSounds : Component
{
    private readonly List<(Button Button, Action Handler)> subscribed = new();

    /// <summary>The screens whose buttons sound.</summary>
    public List<SceneObject> roots = new();

    /// <summary>Buttons that sound.</summary>
    public int ButtonCount => subscribed.Count;

    /// <summary>Plays the press sound at the screen x of <paramref name="control"/>'s rectangle (centred without one).</summary>
    public static void PlayPress(Component control)
    {
        ArgumentNullException.ThrowIfNull(control);
        var sound = SoundPlayer.Of(control.Scene);
        if (control.GetComponent<UIRect>() is { Canvas: not null } rect)
        {
            sound.PlayAtScreen(SoundEffect.ButtonPress, rect.ScreenRect().center.X);
        }
        else
        {
            sound.PlayCentred(SoundEffect.ButtonPress);
        }
    }

    protected override void OnStart()
    {
        var found = new List<Button>();
        foreach (var root in roots)
        {
            if (root is null || root.IsDestroyed)
            {
                continue;
            }

            found.Clear();
            root.GetComponentsInChildren(found, includeInactive: true);
            foreach (var button in found)
            {
                var b = button;
                Action handler = () => PlayPress(b);
                b.OnClick += handler;
                subscribed.Add((b, handler));
            }
        }
    }

    protected override void OnDestroyed()
    {
        foreach (var (button, handler) in subscribed)
        {
            button.OnClick -= handler;
        }

        subscribed.Clear();
    }
}
