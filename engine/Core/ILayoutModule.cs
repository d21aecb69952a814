namespace Tovenrik.Runtime;

/// <summary>Lays out the interface (<see cref="FrameStep.LateCallsAndLayout"/>, after the late per-frame calls).</summary>
public interface ILayoutModule
{
    void Layout(Scene scene);
}
