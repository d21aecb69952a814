namespace Tovenrik.Runtime;

/// <summary>Advances tweens and delayed calls (<see cref="FrameStep.Tweens"/>).</summary>
public interface ITweenModule
{
    void Advance(Scene scene, float scaledDelta, float unscaledDelta);
}
