using Tovenrik.Runtime.Platform;

namespace Tovenrik.Runtime.Overlay;

/// <summary>Key presses from the scene's raw input (filled by the window backend, or set by hand in tests).</summary>
public sealed class RawInputKeyPresses : IKeyPressSource
{
    private readonly RawInput input;

    public RawInputKeyPresses(RawInput input)
    {
        this.input = input;
    }

    public bool WasPressed(Key key) => input.WasKeyPressed(key);
}
