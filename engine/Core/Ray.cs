using System.Numerics;

namespace Tovenrik.Runtime;

/// <summary>A ray in world units; <see cref="Direction"/> is normalised.</summary>
public readonly record struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }

    public Vector3 Origin { get; }

    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + (Direction * distance);
}

/// <summary>Answers whether a screen point is over an interface element (set by the interface toolkit).</summary>
public interface IInterfaceHitTest
{
    /// <summary>True when <paramref name="screenPosition"/> (pixels, origin bottom left, y up) is over an element that takes pointer events.</summary>
    bool IsOverInterface(Vector2 screenPosition);
}
