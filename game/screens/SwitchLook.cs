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
