namespace Tovenrik.Runtime.Platform;

/// <summary>Where a window opens: its size and, when it is to be placed, the top left corner of its inside (screen pixels).</summary>
/// <param name="Width">Width of the inside, pixels.</param>
/// <param name="Height">Height of the inside, pixels.</param>
/// <param name="Position">Top left corner of the inside on the desktop, or null to leave the place to the system.</param>
public readonly record struct WindowPlacement(int Width, int Height, (int X, int Y)? Position);
