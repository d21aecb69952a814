namespace Tovenrik.Runtime.UI;

/// <summary>Gets the finger coming over it or one of its children.</summary>
public interface IPointerEnterTarget
{
    void OnPointerEnter(PointerEventData e);
}
