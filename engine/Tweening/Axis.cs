namespace Tovenrik.Runtime.Tweening;

/// <summary>An axis of a vector.</summary>
public enum Axis
{
    X = 0,
    Y = 1,
    Z = 2,
}
