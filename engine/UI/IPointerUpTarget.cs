namespace Tovenrik.Runtime.UI;

/// <summary>Gets the finger lifting, when it went down over it (wherever the finger is now).</summary>
public interface IPointerUpTarget
{
    void OnPointerUp(PointerEventData e);
}
