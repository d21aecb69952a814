namespace Tovenrik.Runtime.UI;

/// <summary>Gets the end of a drag (the finger lifted).</summary>
public interface IDragEndTarget
{
    void OnEndDrag(PointerEventData e);
}
