namespace Tovenrik.Runtime.UI;

/// <summary>
/// Pixels in memory: RGBA bytes, rows from the top. Made and edited in plain managed code; the window drawer
/// uploads it to the graphics card the first time it is drawn and again after <see cref="MarkChanged"/>.
/// </summary>
public sealed class UITexture
{
    public UITexture(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive width and height.");
        }

        Width = width;
        Height = height;
        Name = name;
        Pixels = new byte[width * height * 4];
    }

    public string Name { get; }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>RGBA bytes, row by row from the top, not premultiplied.</summary>
    public byte[] Pixels { get; }

    /// <summary>Grows each time the pixels change.</summary>
    public int Version { get; private set; } = 1;

    /// <summary>Smooth (bilinear) sampling when scaled; false: nearest pixel.</summary>
    public bool Smooth { get; set; } = true;

    // The drawer's handle on the uploaded copy, and the version it holds.
    internal uint GpuId;
    internal int GpuVersion;

    /// <summary>Tells the drawer to upload the pixels again.</summary>
    public void MarkChanged() => Version++;

    /// <summary>The pixel at (x, y), y from the top.</summary>
    public Color GetPixel(int x, int y)
    {
        var i = ((y * Width) + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public override string ToString() => $"UITexture({Name}, {Width}x{Height})";
}
