using System.Numerics;
using KitchenFling.Engine.UI;

namespace Tovenrik.Widgets;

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

    private PressSquash _squash = PressSquash.Create();
    private Sprite? _originalGraphicSprite;
    private Sprite? _uncheckedGraphicSprite;
    private bool _originalKnown;

    /// <summary>The picture shown while off.</summary>
    public Sprite? OriginalGraphicSprite => _originalGraphicSprite;

    /// <summary>The "selected" swap picture as it was at creation (kept for reference).</summary>
    public Sprite? UncheckedGraphicSprite => _uncheckedGraphicSprite;

    /// <summary>The scale at creation.</summary>
    public Vector3 OriginalScale => _squash.OriginalScale;

    /// <summary>The scale factor applied now.</summary>
    public float CurrentScaleFactor => _squash.CurrentScaleFactor;

    /// <summary>A click: when active and interactable, the picture of the state about to be entered is shown, then the value flips.</summary>
    public override void OnPointerClick(PointerEventData e)
    {
        if (IsActiveAndEnabled && IsInteractable() && Image is { } image)
        {
            if (!_originalKnown)
            {
                RememberOriginal();
            }

            image.Sprite = IsOn ? _originalGraphicSprite : SelectedSprite;
        }

        base.OnPointerClick(e);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        _squash.OriginalScale = Transform.LocalScale;
        _uncheckedGraphicSprite = SelectedSprite;
        if (IsInteractable() && !_originalKnown)
        {
            RememberOriginal();
        }
    }

    protected override void DoStateTransition(ControlState state, bool instant)
    {
        if (!_originalKnown)
        {
            RememberOriginal();
        }

        _squash.SetState(state, instant, Transform);
        if (Image is { } image)
        {
            image.Sprite = state == ControlState.Disabled && DisabledSprite is not null
                ? DisabledSprite
                : IsOn ? SelectedSprite : _originalGraphicSprite;
        }
    }

    protected override void OnUpdate() => _squash.Step(Scene.Time.DeltaTime, Transform);

    private void RememberOriginal()
    {
        _originalKnown = true;
        _originalGraphicSprite = Image?.Sprite;
    }
}
