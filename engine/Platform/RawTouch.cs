using System.Numerics;

namespace Tovenrik.Runtime.Platform;

/// <summary>One touch point as the platform reports it, in window pixels with the origin at the top left.</summary>
public readonly record struct RawTouch(int Id, Vector2 Position);
