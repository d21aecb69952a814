using System.Numerics;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;

namespace Tovenrik.Widgets.Buttons;

/// <summary>
/// The press feel shared by the widget library's buttons and toggles: the control's scale eases towards
/// <see cref="PressScaleFactor"/> of its scale at creation while pressed and back to it otherwise, blended each frame
/// by 20 × dt (scaled seconds).
/// </summary>
internal struct PressSquash
{
    /// <summary>Share of the original scale while pressed.</summary>
    public const float PressScaleFactor = 0.92f;

    /// <summary>Blend rate per scaled second.</summary>
    public const float BlendRate = 20f;

    // Closer than this to the target, the factor lands on it (the blend alone never quite arrives).
    private const float Snap = 1e-4f;

    public Vector3 OriginalScale;
    public float TargetScaleFactor;
    public float CurrentScaleFactor;

    public static PressSquash Create() => new() { OriginalScale = Vector3.One, TargetScaleFactor = 1f, CurrentScaleFactor = 1f };

    /// <summary>The target for <paramref name="state"/> (pressed squashes); with <paramref name="instant"/> it applies at once.</summary>
    public void SetState(ControlState state, bool instant, Transform transform)
    {
        TargetScaleFactor = state == ControlState.Pressed ? PressScaleFactor : 1f;
        if (instant)
        {
            CurrentScaleFactor = TargetScaleFactor;
            transform.LocalScale = OriginalScale * CurrentScaleFactor;
        }
    }

    /// <summary>One frame of the blend; writes the scale.</summary>
    public void Step(float deltaTime, Transform transform)
    {
        var t = Math.Clamp(deltaTime * BlendRate, 0f, 1f);
        CurrentScaleFactor += (TargetScaleFactor - CurrentScaleFactor) * t;
        if (MathF.Abs(TargetScaleFactor - CurrentScaleFactor) < Snap)
        {
            CurrentScaleFactor = TargetScaleFactor;
        }

        transform.LocalScale = OriginalScale * CurrentScaleFactor;
    }
}
