namespace Tovenrik.Runtime;

/// <summary>Sends interface pointer events (<see cref="FrameStep.PointerEvents"/>).</summary>
public interface IPointerModule
{
    void DispatchPointerEvents(Scene scene);
}
