using System.Numerics;
using Tovenrik.Runtime.UI;

namespace Tovenrik.Widgets.Buttons;

/// <summary>
/// A button with the press feel: it squashes to 0.92 of its size while pressed and eases back (20 × dt per scaled
/// second), and shows its "disabled" swap picture (<see cref="Control.DisabledSprite"/>) while not interactable, its
/// original picture otherwise. This replaces the toolkit's colour and picture transitions.
/// </summary>
public class GenericButton : Button
{
    /// <summary>Share of the original scale while pressed.</summary>
    public const float PressScaleFactor = PressSquash.PressScaleFactor;

    private PressFeel _feel = PressFeel.Create();

    /// <summary>The picture shown when not disabled.</summary>
    public Sprite? OriginalImageSprite => _feel.OriginalSprite;

    /// <summary>The scale at creation.</summary>
    public Vector3 OriginalScale => _feel.OriginalScale;

    /// <summary>The scale factor the press feel moves towards (0.92 pressed, else 1).</summary>
    public float TargetScaleFactor => _feel.TargetScaleFactor;

    /// <summary>The scale factor applied now.</summary>
    public float CurrentScaleFactor => _feel.CurrentScaleFactor;

    protected override void OnCreate()
    {
        base.OnCreate();
        _feel.Created(this);
    }

    protected override void DoStateTransition(ControlState state, bool instant) => _feel.Transition(this, state, instant, showSelected: false);

    protected override void OnUpdate() => _feel.Step(this, Scene.Time.DeltaTime);
}
