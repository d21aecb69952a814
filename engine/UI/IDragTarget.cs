namespace Tovenrik.Runtime.UI;

/// <summary>Gets each move of a drag that began over it; having this handler is what makes an object draggable.</summary>
public interface IDragTarget
{
    void OnDrag(PointerEventData e);
}
