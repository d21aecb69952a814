using System.Numerics;
using Tovenrik.Runtime.UI;

namespace Tovenrik.Widgets.Buttons;

/// <summary>
/// What the widget library's buttons and toggles share: the <see cref="PressSquash"/> and the picture remembered as
/// the control's original (the first time it is asked for while interactable, or at the first state transition),
/// which is shown again whenever the control is not disabled or has no "disabled" swap picture.
/// </summary>
internal struct PressFeel
{
    private PressSquash _squash;
    private Sprite? _originalSprite;
    private bool _originalKnown;

    public static PressFeel Create() => new() { _squash = PressSquash.Create() };

    /// <summary>The picture shown when not disabled (null until remembered).</summary>
    public readonly Sprite? OriginalSprite => _originalSprite;

    /// <summary>The control's scale at creation.</summary>
    public readonly Vector3 OriginalScale => _squash.OriginalScale;

    /// <summary>The scale factor the squash moves towards.</summary>
    public readonly float TargetScaleFactor => _squash.TargetScaleFactor;

    /// <summary>The scale factor applied now.</summary>
    public readonly float CurrentScaleFactor => _squash.CurrentScaleFactor;

    /// <summary>At creation: keeps the control's scale, and its picture when it is interactable.</summary>
    public void Created(Control control)
    {
        _squash.OriginalScale = control.Transform.LocalScale;
        if (control.IsInteractable())
        {
            RememberOriginal(control);
        }
    }

    /// <summary>Keeps the control's current picture as the original, once.</summary>
    public void RememberOriginal(Control control)
    {
        if (_originalKnown)
        {
            return;
        }

        _originalKnown = true;
        _originalSprite = control.Image?.Sprite;
    }

    /// <summary>
    /// A state transition: the squash target for <paramref name="state"/>, and the picture: the "disabled" swap picture
    /// while disabled (when set), else the "selected" one when <paramref name="showSelected"/>, else the original.
    /// </summary>
    public void Transition(Control control, ControlState state, bool instant, bool showSelected)
    {
        RememberOriginal(control);
        _squash.SetState(state, instant, control.Transform);
        if (control.Image is { } image)
        {
            image.Sprite = state == ControlState.Disabled && control.DisabledSprite is not null
                ? control.DisabledSprite
                : showSelected ? control.SelectedSprite : _originalSprite;
        }
    }

    /// <summary>One frame of the squash (<paramref name="deltaTime"/> in scaled seconds).</summary>
    public void Step(Control control, float deltaTime) => _squash.Step(deltaTime, control.Transform);
}
