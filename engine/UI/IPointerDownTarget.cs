namespace Tovenrik.Runtime.UI;

/// <summary>Gets the finger going down over it (or over a child without its own handler).</summary>
public interface IPointerDownTarget
{
    void OnPointerDown(PointerEventData e);
}
