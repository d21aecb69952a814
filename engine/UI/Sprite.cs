using System.Numerics;

namespace Tovenrik.Runtime.UI;

/// <summary>
/// A picture: a rectangle of a texture, with a nine-slice border for sliced images.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, UITexture texture, Rect pixelRect, Vector4 border = default)
    {
        Name = name;
        Texture = texture;
        PixelRect = pixelRect;
        Border = border;
    }

    public string Name { get; }

    public UITexture Texture { get; }

    /// <summary>The picture's rectangle in the texture, in pixels with (x, y) the top-left corner (rows from the top).</summary>
    public Rect PixelRect { get; }

    /// <summary>Nine-slice border in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    /// <summary>Width and height in pixels; an image's native size in canvas units.</summary>
    public Vector2 Size => PixelRect.Size;

    /// <summary>Texture coordinates of the picture: min u, min v, max u, max v (v from the top of the texture).</summary>
    public Vector4 UvRect => new(PixelRect.X / Texture.Width, PixelRect.Y / Texture.Height, PixelRect.XMax / Texture.Width, PixelRect.YMax / Texture.Height);

    public override string ToString() => $"Sprite({Name})";
}
