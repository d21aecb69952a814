using System.Numerics;

namespace Tovenrik.Runtime;

/// <summary>Answers whether a screen point is over an interface element (set by the interface toolkit).</summary>
public interface IInterfaceHitTest
{
    /// <summary>True when <paramref name="screenPosition"/> (pixels, origin bottom left, y up) is over an element that takes pointer events.</summary>
    bool IsOverInterface(Vector2 screenPosition);
}
