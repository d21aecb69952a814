namespace Tovenrik.Runtime.UI;

/// <summary>Gets the start of a drag: the finger moved past the drag threshold after going down over it.</summary>
public interface IDragBeginTarget
{
    void OnBeginDrag(PointerEventData e);
}
