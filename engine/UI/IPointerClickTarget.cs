namespace Tovenrik.Runtime.UI;

/// <summary>Gets a click: down and up over the same click target.</summary>
public interface IPointerClickTarget
{
    void OnPointerClick(PointerEventData e);
}
