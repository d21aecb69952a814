using System.Numerics;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;

namespace Tovenrik.Widgets.Joystick;

/// <summary>
/// An on-screen stick. The widget's own rectangle is the touch area (it needs a graphic, which may be invisible, to
/// take the pointer); the knob follows the finger within <see cref="knobMoveRadius"/> of the centre, and
/// <see cref="Value"/> is the knob's offset over that radius (length 0..1, x right, y up). With dynamic positioning the
/// stick jumps to where the finger lands and, with auto-hide, fades out after the finger lifts.
/// </summary>
/// <remarks>Offsets are canvas units; fade times are the scene's scaled seconds.</remarks>
public sealed class VirtualJoystickWidget : Component, IPointerDownTarget, IDragTarget, IPointerUpTarget
{
    /// <summary>The visible stick (base and knob); its object's rectangle is the content container, the widget's size.</summary>
    public CanvasGroup? contentCanvasGroup;

    /// <summary>The knob, a child of the content container.</summary>
    public Image? knobImage;

    /// <summary>Re-centre the knob and zero the value when the finger lifts.</summary>
    public bool resetOnInputUp = true;

    /// <summary>Furthest knob offset from the centre, canvas units.</summary>
    public float knobMoveRadius = 105f;

    /// <summary>Move the stick to the touch point on each press.</summary>
    public bool useDynamicPositioning = false;

    /// <summary>With dynamic positioning, fade the stick out after the finger lifts.</summary>
    public bool autoHideAtDynamicPositioning = true;

    /// <summary>Wait after the finger lifts before the fade, scaled seconds.</summary>
    public float autoHideFadeDelay = 0.25f;

    /// <summary>Length of the fade, scaled seconds.</summary>
    public float autoHideFadeDuration = 0.75f;

    /// <summary>Keep the stick visible until the first press after enabling.</summary>
    public bool autoHideWaitInitialInput = true;

    private Canvas? _canvas;
    private UIRect? _rect;
    private UIRect? _contentContainer;
    private Vector2 _anchorDifference;
    private bool _isPointerDown;
    private double _lastPointerUpTime = float.MinValue;
    private bool _isInitialInputDone;

    /// <summary>The stick's value: knob offset ÷ radius, length at most 1.</summary>
    public Vector2 Value { get; private set; }

    /// <summary>True while a finger holds the stick.</summary>
    public bool IsPointerDown => _isPointerDown;

    /// <summary>The canvas the stick is on (found on creation).</summary>
    public Canvas? Canvas => _canvas;

    /// <summary>Raised with the new value whenever the knob moves off the centre, and on <see cref="Reset"/>.</summary>
    public event Action<Vector2>? OnValueChanged;

    /// <summary>Knob to the centre, value (0, 0), raising <see cref="OnValueChanged"/>.</summary>
    public void Reset()
    {
        if (knobImage is not null)
        {
            knobImage.Rect.AnchoredPosition = Vector2.Zero;
        }

        Value = Vector2.Zero;
        OnValueChanged?.Invoke(Value);
    }

    /// <inheritdoc/>
    public void OnPointerDown(PointerEventData e)
    {
        _isPointerDown = true;
        _isInitialInputDone = true;
        if (useDynamicPositioning && _rect is not null && _contentContainer is not null)
        {
            if (!UISystem.ScreenPointToLocalPoint(_rect, e.Position, out var local))
            {
                return;
            }

            var p = _contentContainer.Transform.LocalPosition;
            _contentContainer.Transform.LocalPosition = new Vector3(local, p.Z);
        }

        UpdateKnob(e.Position);
    }

    /// <inheritdoc/>
    public void OnDrag(PointerEventData e)
    {
        _isPointerDown = true;
        UpdateKnob(e.Position);
    }

    /// <inheritdoc/>
    public void OnPointerUp(PointerEventData e)
    {
        if (resetOnInputUp)
        {
            Reset();
        }

        _isPointerDown = false;
        _lastPointerUpTime = Scene.Time.TotalTime;
    }

    protected override void OnCreate()
    {
        _canvas = GetComponentInParent<Canvas>();
        _rect = GetComponent<UIRect>() ?? Object.AddComponent<UIRect>();
        _contentContainer = contentCanvasGroup?.GetComponent<UIRect>();
        if (knobImage is not null)
        {
            var k = knobImage.Rect;
            k.SetAnchors(new Vector2(0.5f), new Vector2(0.5f), k.Pivot);
        }

        _anchorDifference = _rect.Size / 2f;
        _lastPointerUpTime = float.MinValue;
    }

    protected override void OnEnabled()
    {
        _isInitialInputDone = false;
        _isPointerDown = false;
    }

    protected override void OnLateUpdate()
    {
        var group = contentCanvasGroup;
        if (group is null)
        {
            return;
        }

        var hides = useDynamicPositioning && autoHideAtDynamicPositioning && !_isPointerDown
            && (_isInitialInputDone || !autoHideWaitInitialInput);
        if (hides)
        {
            var since = Scene.Time.TotalTime - _lastPointerUpTime;
            if (since >= autoHideFadeDelay)
            {
                var t = autoHideFadeDuration > 0f ? (since - autoHideFadeDelay) / autoHideFadeDuration : 1.0;
                group.Alpha = (float)Math.Clamp(1.0 - t, 0.0, 1.0);
            }
        }
        else if (MathF.Abs(group.Alpha - 1f) > 1e-4f)
        {
            group.Alpha = 1f;
        }
    }

    private void UpdateKnob(Vector2 screenPosition)
    {
        var container = _contentContainer;
        if (container is null || !UISystem.ScreenPointToLocalPoint(container, screenPosition, out var p))
        {
            return;
        }

        p += container.Size * container.Pivot;
        var offset = p - _anchorDifference;
        var radius = MathF.Max(knobMoveRadius, 0f);
        if (offset.LengthSquared() > radius * radius)
        {
            offset = offset.LengthSquared() > 0f ? Vector2.Normalize(offset) * radius : Vector2.Zero;
        }

        if (knobImage is not null)
        {
            knobImage.Rect.AnchoredPosition = offset;
        }

        if (offset.LengthSquared() > float.Epsilon && radius > 0f)
        {
            Value = offset / radius;
            OnValueChanged?.Invoke(Value);
        }
    }
}
