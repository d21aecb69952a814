namespace Tovenrik.Runtime.UI;

/// <summary>Gets the finger leaving it and its children (or lifting).</summary>
public interface IPointerExitTarget
{
    void OnPointerExit(PointerEventData e);
}
