namespace Tovenrik.Runtime;

/// <summary>Advances tweens and delayed calls (frame step 8).</summary>
public interface ITweenModule
{
    void Advance(Scene scene, float scaledDelta, float unscaledDelta);
}
