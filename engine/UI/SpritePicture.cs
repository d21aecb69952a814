using System.Numerics;

namespace Tovenrik.Runtime.UI;

/// <summary>One picture for <see cref="SpriteAtlas.AddAll"/>: a name, a size in pixels, its painter, its slicing border and inset.</summary>
/// <param name="Name">The sprite's name.</param>
/// <param name="Width">Width of the painted area, pixels.</param>
/// <param name="Height">Height of the painted area, pixels.</param>
/// <param name="Paint">Draws the picture; its canvas has its origin at the picture's top-left pixel.</param>
/// <param name="Border">Slicing border (left, bottom, right, top), pixels.</param>
/// <param name="Inset">Pixels the sprite's rectangle lies inside the painted area on each side.</param>
public readonly record struct SpritePicture(string Name, int Width, int Height, Action<PixelCanvas> Paint, Vector4 Border = default, int Inset = 0);
