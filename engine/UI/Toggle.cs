namespace Tovenrik.Runtime.UI;

/// <summary>
/// A toggle: a value flipped by clicks while interactable, with a value-changed event and an optional
/// check graphic shown while on. Its "selected" and "disabled" swap pictures come from <see cref="Control"/>.
/// </summary>
public class Toggle : Control, IPointerClickTarget
{
    private bool _isOn;
    private Graphic? _checkGraphic;

    /// <summary>Raised with the new value each time it changes (not by <see cref="SetIsOnWithoutNotify"/>).</summary>
    public event Action<bool>? OnValueChanged;

    /// <summary>The value; setting a different one raises <see cref="OnValueChanged"/>.</summary>
    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>A graphic shown while the toggle is on (a check mark), or null.</summary>
    public Graphic? CheckGraphic
    {
        get => _checkGraphic;
        set
        {
            _checkGraphic = value;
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

        IsOn = !_isOn;
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            return;
        }

        _isOn = value;
        ShowCheck();
        if (Object?.Scene is not null)
        {
            RefreshState(true);
        }

        if (notify)
        {
            OnValueChanged?.Invoke(_isOn);
        }
    }

    private void ShowCheck()
    {
        if (_checkGraphic is not null)
        {
            _checkGraphic.Enabled = _isOn;
        }
    }
}
