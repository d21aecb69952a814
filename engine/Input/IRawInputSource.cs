using Tovenrik.Runtime.Platform;

namespace Tovenrik.Runtime.Input;

/// <summary>Fills the scene's <see cref="RawInput"/> at the start of the input step (a script replay, for example).</summary>
public interface IRawInputSource
{
    /// <summary>Called once per frame, after the clock advanced and before the raw input is read.</summary>
    void Fill(Scene scene, RawInput raw);

    /// <summary>True while the source alone drives the pointer, so the window's focus does not cancel its touches.</summary>
    bool OwnsPointer => false;
}
