using System.Numerics;
using KitchenFling.Engine.UI;

namespace Tovenrik.Widgets;

/// <summary>
/// A button with the press feel: it squashes to 0.92 of its size while pressed and eases back (20 × dt per scaled
/// second), and shows its "disabled" swap picture (<see cref="Control.DisabledSprite"/>) while not interactable, its
/// original picture otherwise. This replaces the toolkit's colour and picture transitions.
/// </summary>
public class GenericButton : Button
{
    /// <summary>Share of the original scale while pressed.</summary>
    public const float PressScaleFactor = PressSquash.PressScaleFactor;

    private PressSquash _squash = PressSquash.Create();
    private Sprite? _originalImageSprite;
    private bool _originalKnown;

    /// <summary>The picture shown when not disabled.</summary>
    public Sprite? OriginalImageSprite => _originalImageSprite;

    /// <summary>The scale at creation.</summary>
    public Vector3 OriginalScale => _squash.OriginalScale;

    /// <summary>The scale factor the press feel moves towards (0.92 pressed, else 1).</summary>
    public float TargetScaleFactor => _squash.TargetScaleFactor;

    /// <summary>The scale factor applied now.</summary>
    public float CurrentScaleFactor => _squash.CurrentScaleFactor;

    protected override void OnCreate()
    {
        base.OnCreate();
        _squash.OriginalScale = Transform.LocalScale;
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
            image.Sprite = state == ControlState.Disabled && DisabledSprite is not null ? DisabledSprite : _originalImageSprite;
        }
    }

    protected override void OnUpdate() => _squash.Step(Scene.Time.DeltaTime, Transform);

    private void RememberOriginal()
    {
        _originalKnown = true;
        _originalImageSprite = Image?.Sprite;
    }
}
