namespace Tovenrik.Runtime;

/// <summary>Sends interface pointer events (frame step 5).</summary>
public interface IPointerModule
{
    void DispatchPointerEvents(Scene scene);
}
