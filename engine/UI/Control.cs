namespace Tovenrik.Runtime.UI;

/// <summary>
/// Base of pressable controls: interactable flag (also switched off by non-interactable canvas groups above),
/// the state (normal, highlighted while a finger is over it, pressed while held down over it, selected after it was
/// pressed last, disabled), and the state-transition step <see cref="DoStateTransition"/> that derived controls may
/// replace. States are re-evaluated in the pointer step of each frame.
/// </summary>
public abstract class Control : Component, IPointerDownTarget, IPointerUpTarget, IPointerEnterTarget, IPointerExitTarget
{
    private bool _interactable = true;
    private bool _pointerDown;
    private bool _pointerInside;
    private bool _hasState;
    private Sprite? _originalSprite;
    private bool _originalKnown;

    /// <summary>Whether the control can be used (its own switch; groups above can also switch it off).</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable != value)
            {
                _interactable = value;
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
    public bool IsPointerDown => _pointerDown;

    /// <summary>True while a finger is over the control.</summary>
    public bool IsPointerInside => _pointerInside;

    /// <summary>Usable: its own switch, and every canvas group above allows interaction.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.Resolve(Object).Interactable;

    /// <summary>A finger went down on the control: it becomes pressed and selected.</summary>
    public virtual void OnPointerDown(PointerEventData e)
    {
        _pointerDown = true;
        if (IsInteractable())
        {
            UISystem.Of(Scene).Selected = this;
        }

        RefreshState(false);
    }

    /// <summary>The finger lifted.</summary>
    public virtual void OnPointerUp(PointerEventData e)
    {
        _pointerDown = false;
        RefreshState(false);
    }

    /// <summary>A finger came over the control.</summary>
    public virtual void OnPointerEnter(PointerEventData e)
    {
        _pointerInside = true;
        RefreshState(false);
    }

    /// <summary>The finger left the control.</summary>
    public virtual void OnPointerExit(PointerEventData e)
    {
        _pointerInside = false;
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

        if (!_originalKnown)
        {
            _originalKnown = true;
            _originalSprite = (g as Image)?.Sprite;
        }

        switch (Transition)
        {
            case ControlTransition.ColorTint:
                g.StateTint = TintOf(state);
                break;
            case ControlTransition.SpriteSwap when g is Image img:
                img.Sprite = SwapSpriteOf(state) ?? _originalSprite;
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

        if (_pointerDown && _pointerInside)
        {
            return ControlState.Pressed;
        }

        if (Object.Scene is { } s && ReferenceEquals(UISystem.Find(s)?.Selected, this))
        {
            return ControlState.Selected;
        }

        return _pointerInside ? ControlState.Highlighted : ControlState.Normal;
    }

    /// <summary>Re-evaluates the state and runs the transition when it changed (or always when <paramref name="force"/>).</summary>
    protected internal void RefreshState(bool force)
    {
        var s = EvaluateState();
        if (force || !_hasState || s != CurrentState)
        {
            var instant = !_hasState;
            _hasState = true;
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
        _hasState = false;
        RefreshState(true);
    }

    protected internal override void OnDisabled()
    {
        _pointerDown = false;
        _pointerInside = false;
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
