using Tovenrik.Runtime.Platform;

namespace Tovenrik.Runtime.Overlay;

/// <summary>Tells whether a key went down this frame.</summary>
public interface IKeyPressSource
{
    bool WasPressed(Key key);
}
