using System.Runtime.InteropServices;
using Raylib_cs;
using RImage = Raylib_cs.Image;
using RL = Raylib_cs.Raylib;

namespace Tovenrik.Runtime.UI;

/// <summary>
/// A font atlas kept as one byte of coverage per pixel, and only as tall as its rows of glyphs: raylib's atlas is a
/// power-of-two square with two bytes per pixel (a constant white and the coverage), mostly empty at the bottom.
/// Uploaded as a one-channel texture that reads as white with the coverage as alpha, it samples exactly as raylib's
/// atlas does, at a third of its size.
/// </summary>
internal sealed unsafe class GlyphCoverage : IDisposable
{
    private byte* _pixels;

    private GlyphCoverage(byte* pixels, int width, int height)
    {
        this._pixels = pixels;
        Width = width;
        Height = height;
    }

    /// <summary>Width in pixels (raylib's atlas width).</summary>
    public int Width { get; }

    /// <summary>Height in pixels: down to the padding below the lowest glyph.</summary>
    public int Height { get; }

    /// <summary>The coverage (0 to 255) at (x, y), y from the top.</summary>
    public byte At(int x, int y) => _pixels[(y * Width) + x];

    /// <summary>Takes the coverage of raylib's two-channel atlas, cut below the lowest glyph and its padding.</summary>
    public static GlyphCoverage FromGrayAlpha(RImage atlas, Rectangle* recs, int count, int padding)
    {
        var bottom = 1;
        for (var i = 0; i < count; i++)
        {
            bottom = Math.Max(bottom, (int)MathF.Ceiling(recs[i].Y + recs[i].Height) + padding);
        }

        var height = Math.Min(atlas.Height, bottom);
        var width = atlas.Width;
        var to = (byte*)NativeMemory.Alloc((nuint)(width * height));
        var from = (byte*)atlas.Data;
        for (var i = 0; i < width * height; i++)
        {
            to[i] = from[(i * 2) + 1];
        }

        return new GlyphCoverage(to, width, height);
    }

    /// <summary>
    /// Uploads it (on the window's thread): one channel read as (1, 1, 1, coverage) where the graphics library can
    /// swizzle, else as raylib's white-and-coverage pair.
    /// </summary>
    public Texture2D Upload()
    {
        var image = new RImage { Data = _pixels, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        var texture = RL.LoadTextureFromImage(image);
        if (texture.Id != 0 && GlSwizzle.TryWhiteWithRedAsAlpha(texture.Id))
        {
            return texture;
        }

        RL.UnloadTexture(texture);
        var pair = (byte*)NativeMemory.Alloc((nuint)(Width * Height * 2));
        try
        {
            for (var i = 0; i < Width * Height; i++)
            {
                pair[i * 2] = 255;
                pair[(i * 2) + 1] = _pixels[i];
            }

            image.Data = pair;
            image.Format = PixelFormat.UncompressedGrayAlpha;
            return RL.LoadTextureFromImage(image);
        }
        finally
        {
            NativeMemory.Free(pair);
        }
    }

    public void Dispose()
    {
        NativeMemory.Free(_pixels);
        _pixels = null;
    }
}
