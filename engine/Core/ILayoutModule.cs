namespace Tovenrik.Runtime;

/// <summary>Lays out the interface (frame step 9, after the late per-frame calls).</summary>
public interface ILayoutModule
{
    void Layout(Scene scene);
}
