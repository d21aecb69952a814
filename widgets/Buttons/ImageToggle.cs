using System.Numerics;
using Tovenrik.Runtime.UI;

namespace Tovenrik.Widgets.Buttons;

/// <summary>
/// A toggle whose picture shows its value: the original picture while off, its "selected" swap picture
/// (<see cref="Control.SelectedSprite"/>) while on, its "disabled" swap picture while not interactable; with the press
/// feel of <see cref="GenericButton"/>.
/// </summary>
public class ImageToggle : Toggle
{
    /// <summary>Share of the original scale while pressed.</summary>
    public const float PressScaleFactor = PressSquash.PressScaleFactor;

    /// <summary>A picture kept with the toggle; nothing reads it.</summary>
    public Sprite? asd;

    private PressFeel _feel = PressFeel.Create();
    private Sprite? _uncheckedGraphicSprite;

    /// <summary>The picture shown while off.</summary>
    public Sprite? OriginalGraphicSprite => _feel.OriginalSprite;

    /// <summary>The "selected" swap picture as it was at creation (kept for reference).</summary>
    public Sprite? UncheckedGraphicSprite => _uncheckedGraphicSprite;

    /// <summary>The scale at creation.</summary>
    public Vector3 OriginalScale => _feel.OriginalScale;

    /// <summary>The scale factor applied now.</summary>
    public float CurrentScaleFactor => _feel.CurrentScaleFactor;

    /// <summary>A click: when active and interactable, the picture of the state about to be entered is shown, then the value flips.</summary>
    public override void OnPointerClick(PointerEventData e)
    {
        if (IsActiveAndEnabled && IsInteractable() && Image is { } image)
        {
            _feel.RememberOriginal(this);
            image.Sprite = IsOn ? _feel.OriginalSprite : SelectedSprite;
        }

        base.OnPointerClick(e);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        _uncheckedGraphicSprite = SelectedSprite;
        _feel.Created(this);
    }

    protected override void DoStateTransition(ControlState state, bool instant) => _feel.Transition(this, state, instant, showSelected: IsOn);

    protected override void OnUpdate() => _feel.Step(this, Scene.Time.DeltaTime);
}
