using System.Numerics;
using KitchenFling.Engine.UI;

namespace Tovenrik.Widgets;

/// <summary>
/// A toggle with the press feel of <see cref="GenericButton"/>: it squashes to 0.92 of its size while pressed, and shows
/// its "disabled" swap picture while not interactable, its original picture otherwise.
/// </summary>
public class GenericToggle : Toggle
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
