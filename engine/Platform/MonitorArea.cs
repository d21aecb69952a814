namespace Tovenrik.Runtime.Platform;

/// <summary>A monitor's place on the desktop and its size, in screen pixels (origin at the desktop's top left, y down).</summary>
/// <param name="X">Left edge.</param>
/// <param name="Y">Top edge.</param>
/// <param name="Width">Width; 0 or less when the system does not know it.</param>
/// <param name="Height">Height; 0 or less when the system does not know it.</param>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height)
{
    /// <summary>True when the monitor has a known size.</summary>
    public bool IsKnown => Width > 0 && Height > 0;

    /// <summary>True when the point lies on the monitor (right and bottom edges excluded).</summary>
    public bool Contains(int x, int y) => x >= X && y >= Y && x < X + Width && y < Y + Height;
}
