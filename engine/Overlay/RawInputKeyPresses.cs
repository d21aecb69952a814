using Tovenrik.Runtime.Platform;

namespace Tovenrik.Runtime.Overlay;

/// <summary>Key presses from the scene's raw input (filled by the window backend, or set by hand in tests).</summary>
public sealed class RawInputKeyPresses : IKeyPressSource
{
    private readonly RawInput _input;

    public RawInputKeyPresses(RawInput input)
    {
        this._input = input;
    }

    public bool WasPressed(Key key) => _input.WasKeyPressed(key);
}
