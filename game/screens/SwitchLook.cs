using System.Numerics;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;

namespace KitchenFling.Game.Screens;

/// <summary>
/// Shows a toggle as a sliding switch: the track takes the on or off colour and the knob sits at the right or left
/// end. Follows the toggle's value after all per-frame calls, however the value was set.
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
    }
}
