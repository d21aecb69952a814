using Tovenrik.Runtime.Audio;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;

namespace KitchenFling.Game.Screens;

/// <summary>
/// The press sound of the screens' buttons: on its first frame it finds every button under <see cref="Roots"/> and
/// plays <see cref="SoundEffect.ButtonPress"/> at the button's place on screen whenever one is clicked. The settings
/// pop-up's switches sound through the pop-up itself (only changes the player makes).
/// </summary>
public sealed class InterfaceSounds : Component
{
    private readonly List<(Button Button, Action Handler)> _subscribed = new();

    /// <summary>The screens whose buttons sound.</summary>
    public List<SceneObject> Roots = new();

    /// <summary>Buttons that sound.</summary>
    public int ButtonCount => _subscribed.Count;

    /// <summary>Plays the press sound at the screen x of <paramref name="control"/>'s rectangle (centred without one).</summary>
    public static void PlayPress(Component control)
    {
        ArgumentNullException.ThrowIfNull(control);
        var sound = SoundPlayer.Of(control.Scene);
        if (control.GetComponent<UIRect>() is { Canvas: not null } rect)
        {
            sound.PlayAtScreen(SoundEffect.ButtonPress, rect.ScreenRect().Center.X);
        }
        else
        {
            sound.PlayCentred(SoundEffect.ButtonPress);
        }
    }

    protected override void OnStart()
    {
        var found = new List<Button>();
        foreach (var root in Roots)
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
                _subscribed.Add((b, handler));
            }
        }
    }

    protected override void OnDestroyed()
    {
        foreach (var (button, handler) in _subscribed)
        {
            button.OnClick -= handler;
        }

        _subscribed.Clear();
    }
}
