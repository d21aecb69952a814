namespace Tovenrik.Runtime.Rendering;

/// <summary>
/// A picture for materials: RGBA pixels, 8 bits per channel, row 0 at texture coordinate v = 0.
/// Made in code (no image files); uploaded to the graphics card on first draw.
/// </summary>
public sealed class Texture
{
    private readonly byte[] _pixels;

    /// <summary>A texture from <paramref name="rgba"/>: width x height x 4 bytes, row by row.</summary>
    public Texture(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width < 1 || height < 1 || rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"A {width} x {height} texture needs {width * height * 4} bytes of RGBA, not {rgba.Length}.");
        }

        Width = width;
        Height = height;
        _pixels = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Whether the texture is smoothed between pixels (true) or shows hard pixels.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>The RGBA bytes, row by row.</summary>
    public ReadOnlySpan<byte> Pixels => _pixels;

    internal GpuTexture? Gpu { get; set; }

    /// <summary>A checkerboard of <paramref name="cells"/> x <paramref name="cells"/> squares in two colours.</summary>
    public static Texture Checker(int size, int cells, Color a, Color b)
    {
        if (size < 1 || cells < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(size), "A checker texture needs a size and a cell count of 1 or more.");
        }

        var data = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var odd = ((x * cells / size) + (y * cells / size)) % 2 == 1;
                Put(data, ((y * size) + x) * 4, odd ? b : a);
            }
        }

        return new Texture(size, size, data);
    }

    /// <summary>Horizontal stripes (along u) of <paramref name="count"/> bands alternating two colours.</summary>
    public static Texture Stripes(int size, int count, Color a, Color b)
    {
        if (size < 1 || count < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(size), "A stripe texture needs a size and a stripe count of 1 or more.");
        }

        var data = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            var odd = (y * count / size) % 2 == 1;
            for (var x = 0; x < size; x++)
            {
                Put(data, ((y * size) + x) * 4, odd ? b : a);
            }
        }

        return new Texture(size, size, data);
    }

    private static void Put(byte[] data, int at, Color c)
    {
        data[at] = ToByte(c.R);
        data[at + 1] = ToByte(c.G);
        data[at + 2] = ToByte(c.B);
        data[at + 3] = ToByte(c.A);
    }

    internal static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
