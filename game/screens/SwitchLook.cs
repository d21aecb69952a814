using System.Numerics;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;

namespace KitchenFling.Game.Screens;

/// <summary>
/// Shows a toggle as a sliding switch: the track takes the on or off colour and the knob sits at the right or left
/// end; a row's icon, when it has a picture for off, shows which (the loudspeaker crossed out while sound is off).
/// Follows the toggle's value after all per-frame calls, however the value was set.
/// </summary>
public sealed class SwitchLook : Component
{
    public Toggle Toggle = null!;

    public Image Track = null!;

    public UIRect Knob = null!;

    /// <summary>Knob offset from the track's centre when on (negated when off), canvas units.</summary>
    public float Travel = 50f;

    public Color OnColor = ScreenStyle.Leaf;

    public Color OffColor = ScreenStyle.Oat;

    /// <summary>The row's icon; none leaves the icon alone.</summary>
    public Image? Icon;

    /// <summary>The icon's picture while on.</summary>
    public Sprite? OnIcon;

    /// <summary>The icon's picture while off; none keeps the on picture.</summary>
    public Sprite? OffIcon;

    protected override void OnStart() => Apply();

    protected override void OnLateUpdate() => Apply();

    private void Apply()
    {
        var on = Toggle.IsOn;
        Track.Color = on ? OnColor : OffColor;
        var x = on ? Travel : -Travel;
        if (Knob.AnchoredPosition.X != x)
        {
            Knob.AnchoredPosition = new Vector2(x, 0f);
        }

        var picture = on ? OnIcon : OffIcon ?? OnIcon;
        if (Icon is not null && picture is not null && !ReferenceEquals(Icon.Sprite, picture))
        {
            Icon.Sprite = picture;
        }
    }
}
