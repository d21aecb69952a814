namespace Tovenrik.Runtime.UI;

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
