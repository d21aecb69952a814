namespace Tovenrik.Runtime.UI;

/// <summary>The look a control is in.</summary>
public enum ControlState
{
    Normal = 0,
    Highlighted = 1,
    Pressed = 2,
    Selected = 3,
    Disabled = 4,
}

/// <summary>How a control shows its state on its target graphic.</summary>
public enum ControlTransition
{
    None = 0,

    /// <summary>Multiply the target graphic's colour by the state's tint.</summary>
    ColorTint = 1,

    /// <summary>Show the state's swap picture on the target image (the original picture where a state has none).</summary>
    SpriteSwap = 2,
}

/// <summary>
/// Base of pressable controls: interactable flag (also switched off by non-interactable canvas groups above),
/// the state (normal, highlighted while a finger is over it, pressed while held down over it, selected after it was
/// pressed last, disabled), and the state-transition step <see cref="DoStateTransition"/> that derived controls may
/// replace. States are re-evaluated in the pointer step of each frame.
/// </summary>
public abstract class Control : Component, IPointerDownTarget, IPointerUpTarget, IPointerEnterTarget, IPointerExitTarget
{
    private bool interactable = true;
    private bool pointerDown;
    private bool pointerInside;
    private bool hasState;
    private Sprite? originalSprite;
    private bool originalKnown;

    /// <summary>Whether the control can be used (its own switch; groups above can also switch it off).</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable != value)
            {
                interactable = value;
                if (Object?.Scene is not null)
                {
                    RefreshState(false);
                }
            }
        }
    }

    /// <summary>The graphic that shows the state (usually the control's own image).</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>How the state is shown on the target graphic.</summary>
    public ControlTransition Transition { get; set; } = ControlTransition.ColorTint;

    /// <summary>Tint of the normal state (multiplied with the graphic's colour, 0..1 per channel).</summary>
    public Color NormalColor { get; set; } = Color.White;

    /// <summary>Tint while a finger is over the control.</summary>
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f, 1f);

    /// <summary>Tint while pressed.</summary>
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);

    /// <summary>Tint while selected (pressed last).</summary>
    public Color SelectedColor { get; set; } = new(0.96f, 0.96f, 0.96f, 1f);

    /// <summary>Tint while not interactable.</summary>
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Swap pictures (for <see cref="ControlTransition.SpriteSwap"/>); none keeps the original picture.</summary>
    public Sprite? HighlightedSprite { get; set; }

    /// <summary>Picture while pressed.</summary>
    public Sprite? PressedSprite { get; set; }

    /// <summary>Picture while selected (the "selected" swap picture).</summary>
    public Sprite? SelectedSprite { get; set; }

    /// <summary>Picture while not interactable (the "disabled" swap picture).</summary>
    public Sprite? DisabledSprite { get; set; }

    /// <summary>The state the control is shown in.</summary>
    public ControlState CurrentState { get; private set; }

    /// <summary>The target graphic as an image, or null.</summary>
    public Image? Image => TargetGraphic as Image;

    /// <summary>True while a finger that went down on the control is held.</summary>
    public bool IsPointerDown => pointerDown;

    /// <summary>True while a finger is over the control.</summary>
    public bool IsPointerInside => pointerInside;

    /// <summary>Usable: its own switch, and every canvas group above allows interaction.</summary>
    public bool IsInteractable() => interactable && CanvasGroup.Resolve(Object).Interactable;

    /// <summary>A finger went down on the control: it becomes pressed and selected.</summary>
    public virtual void OnPointerDown(PointerEventData e)
    {
        pointerDown = true;
        if (IsInteractable())
        {
            UISystem.Of(Scene).Selected = this;
        }

        RefreshState(false);
    }

    /// <summary>The finger lifted.</summary>
    public virtual void OnPointerUp(PointerEventData e)
    {
        pointerDown = false;
        RefreshState(false);
    }

    /// <summary>A finger came over the control.</summary>
    public virtual void OnPointerEnter(PointerEventData e)
    {
        pointerInside = true;
        RefreshState(false);
    }

    /// <summary>The finger left the control.</summary>
    public virtual void OnPointerExit(PointerEventData e)
    {
        pointerInside = false;
        RefreshState(false);
    }

    /// <summary>
    /// Shows <paramref name="state"/> on the target graphic: a colour tint or a picture swap. <paramref name="instant"/> asks
    /// for no animation (this base has none). Derived controls override it to replace the look entirely.
    /// </summary>
    protected virtual void DoStateTransition(ControlState state, bool instant)
    {
        var g = TargetGraphic;
        if (g is null)
        {
            return;
        }

        if (!originalKnown)
        {
            originalKnown = true;
            originalSprite = (g as Image)?.Sprite;
        }

        switch (Transition)
        {
            case ControlTransition.ColorTint:
                g.StateTint = TintOf(state);
                break;
            case ControlTransition.SpriteSwap when g is Image img:
                img.Sprite = SwapSpriteOf(state) ?? originalSprite;
                break;
        }
    }

    /// <summary>The swap picture of a state, or null when it has none (normal has none).</summary>
    protected Sprite? SwapSpriteOf(ControlState state) => state switch
    {
        ControlState.Highlighted => HighlightedSprite,
        ControlState.Pressed => PressedSprite,
        ControlState.Selected => SelectedSprite,
        ControlState.Disabled => DisabledSprite,
        _ => null,
    };

    protected Color TintOf(ControlState state) => state switch
    {
        ControlState.Highlighted => HighlightedColor,
        ControlState.Pressed => PressedColor,
        ControlState.Selected => SelectedColor,
        ControlState.Disabled => DisabledColor,
        _ => NormalColor,
    };

    /// <summary>The state the control should be in now.</summary>
    protected virtual ControlState EvaluateState()
    {
        if (!IsInteractable())
        {
            return ControlState.Disabled;
        }

        if (pointerDown && pointerInside)
        {
            return ControlState.Pressed;
        }

        if (Object.Scene is { } s && ReferenceEquals(UISystem.Find(s)?.Selected, this))
        {
            return ControlState.Selected;
        }

        return pointerInside ? ControlState.Highlighted : ControlState.Normal;
    }

    /// <summary>Re-evaluates the state and runs the transition when it changed (or always when <paramref name="force"/>).</summary>
    protected internal void RefreshState(bool force)
    {
        var s = EvaluateState();
        if (force || !hasState || s != CurrentState)
        {
            var instant = !hasState;
            hasState = true;
            CurrentState = s;
            DoStateTransition(s, instant);
        }
    }

    protected internal override void OnCreate()
    {
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnabled()
    {
        UISystem.Of(Scene).AddControl(this);
        hasState = false;
        RefreshState(true);
    }

    protected internal override void OnDisabled()
    {
        pointerDown = false;
        pointerInside = false;
        if (Object.Scene is { } s)
        {
            UISystem.Find(s)?.RemoveControl(this);
        }

        if (Object.Scene is not null)
        {
            CurrentState = ControlState.Normal;
            DoStateTransition(ControlState.Normal, true);
        }
    }
}

/// <summary>A button: raises <see cref="OnClick"/> when clicked while interactable.</summary>
public class Button : Control, IPointerClickTarget
{
    /// <summary>Raised on a click (down and up over the button) while it is active and interactable.</summary>
    public event Action? OnClick;

    /// <summary>A click: raises <see cref="OnClick"/> when the button is active and interactable.</summary>
    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }

        OnClick?.Invoke();
    }

    /// <summary>Clicks the button from code (same checks as a real click).</summary>
    public void Press() => OnPointerClick(new PointerEventData());
}

/// <summary>
/// A toggle: a value flipped by clicks while interactable, with a value-changed event and an optional
/// check graphic shown while on. Its "selected" and "disabled" swap pictures come from <see cref="Control"/>.
/// </summary>
public class Toggle : Control, IPointerClickTarget
{
    private bool isOn;
    private Graphic? checkGraphic;

    /// <summary>Raised with the new value each time it changes (not by <see cref="SetIsOnWithoutNotify"/>).</summary>
    public event Action<bool>? OnValueChanged;

    /// <summary>The value; setting a different one raises <see cref="OnValueChanged"/>.</summary>
    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    /// <summary>A graphic shown while the toggle is on (a check mark), or null.</summary>
    public Graphic? CheckGraphic
    {
        get => checkGraphic;
        set
        {
            checkGraphic = value;
            ShowCheck();
        }
    }

    /// <summary>Sets the value without raising the event.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    /// <summary>A click: flips the value when the toggle is active and interactable.</summary>
    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }

        IsOn = !isOn;
    }

    private void Set(bool value, bool notify)
    {
        if (isOn == value)
        {
            return;
        }

        isOn = value;
        ShowCheck();
        if (Object?.Scene is not null)
        {
            RefreshState(true);
        }

        if (notify)
        {
            OnValueChanged?.Invoke(isOn);
        }
    }

    private void ShowCheck()
    {
        if (checkGraphic is not null)
        {
            checkGraphic.Enabled = isOn;
        }
    }
}
