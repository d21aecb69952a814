using System.Runtime.InteropServices;
using Raylib_cs;
using RImage = Raylib_cs.Image;
using RL = Raylib_cs.Raylib;

namespace Tovenrik.Runtime.UI;

/// <summary>
/// Rasterises interface fonts on the thread pool before the window needs them (while it opens, say): the glyphs and
/// their atlas picture are made in main memory, and the window's drawer only uploads the atlas when it first draws the
/// font. The result is the same font as the drawer loads by itself (same size, glyphs, padding and packing).
/// </summary>
public static class FontPreparation
{
    /// <summary>The pixel size interface fonts are rasterised at.</summary>
    public const int LoadSize = 96;

    // raylib's padding around each glyph of a TrueType font's atlas.
    internal const int GlyphPadding = 4;

    // Keyed by family and weight; a lock and a plain dictionary over reference types keep start-up free of compiling
    // a concurrent dictionary for a value-type key.
    private static readonly Dictionary<string, Task<PreparedFont?>> Prepared = new(StringComparer.Ordinal);

    /// <summary>Starts rasterising each font of <paramref name="fonts"/> that is found on this system; a font already under way is left alone.</summary>
    public static void Prepare(params UIFont[] fonts)
    {
        ArgumentNullException.ThrowIfNull(fonts);
        foreach (var font in fonts)
        {
            lock (Prepared)
            {
                if (!Prepared.ContainsKey(Key(font)))
                {
                    var (family, bold) = (font.Family, font.Bold);
                    Prepared[Key(font)] = Task.Run(() => SystemFonts.Find(family, bold) is { } path ? Make(path) : null);
                }
            }
        }
    }

    /// <summary>
    /// The font rasterised ahead from the file at <paramref name="path"/> (waiting for it when it is under way), or
    /// null when it was not prepared, could not be, or was made from another file.
    /// </summary>
    internal static PreparedFont? Take(UIFont font, string path)
    {
        Task<PreparedFont?>? task;
        lock (Prepared)
        {
            _ = Prepared.Remove(Key(font), out task);
        }

        if (task is null || task.GetAwaiter().GetResult() is not { } prepared)
        {
            return null;
        }

        if (prepared.Path == path)
        {
            return prepared;
        }

        prepared.Release();
        return null;
    }

    private static string Key(UIFont font) => font.Bold ? font.Family + "\nbold" : font.Family;

    /// <summary>Each glyph's codepoint, advance, offsets and atlas rectangle, one line per glyph (for comparing fonts).</summary>
    internal static unsafe string[] Describe(Font font) => Describe(font.Glyphs, font.Recs, font.GlyphCount);

    /// <summary>The glyphs of the font file at <paramref name="path"/> as raylib's own loader makes them (see <see cref="Describe(Font)"/>).</summary>
    internal static string[] DescribeLoadedDirectly(string path)
    {
        var font = RL.LoadFontEx(path, LoadSize, null!, 0);
        var lines = Describe(font);
        RL.UnloadFont(font);
        return lines;
    }

    /// <summary>
    /// Compares a prepared one-byte atlas with raylib's own two-byte atlas of the font file at <paramref name="path"/>
    /// (for tests): every coverage byte equal, the rows cut off empty, and the cut worth making. Empty when they
    /// agree, else the first difference.
    /// </summary>
    internal static unsafe string AtlasDifference(string path, GlyphCoverage coverage)
    {
        var data = File.ReadAllBytes(path);
        GlyphInfo* glyphs;
        fixed (byte* p = data)
        {
            glyphs = RL.LoadFontData(p, data.Length, LoadSize, null, 95, FontType.Default);
        }

        Rectangle* recs = null;
        var atlas = RL.GenImageFontAtlas(glyphs, &recs, 95, LoadSize, GlyphPadding, 0);
        try
        {
            var bytes = (byte*)atlas.Data;
            if (coverage.Width != atlas.Width || coverage.Height >= atlas.Height * 3 / 4)
            {
                return $"prepared {coverage.Width}x{coverage.Height}, raylib {atlas.Width}x{atlas.Height}";
            }

            for (var y = 0; y < atlas.Height; y++)
            {
                for (var x = 0; x < atlas.Width; x++)
                {
                    if (x >= atlas.Width - 3 && y >= atlas.Height - 3)
                    {
                        // raylib's 3 x 3 white corner, there for drawing shapes with an atlas; no glyph.
                        continue;
                    }

                    var want = bytes[(((y * atlas.Width) + x) * 2) + 1];
                    var got = y < coverage.Height ? coverage.At(x, y) : (byte)0;
                    if (want != got || bytes[((y * atlas.Width) + x) * 2] != 255)
                    {
                        return $"({x}, {y}): raylib {want}, prepared {got}";
                    }
                }
            }

            return string.Empty;
        }
        finally
        {
            RL.UnloadImage(atlas);
            RL.MemFree(recs);
            RL.UnloadFontData(glyphs, 95);
        }
    }

    internal static unsafe string[] Describe(GlyphInfo* glyphs, Rectangle* recs, int count)
    {
        var lines = new string[count];
        for (var i = 0; i < count; i++)
        {
            var g = glyphs[i];
            var r = recs[i];
            lines[i] = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{g.Value} {g.AdvanceX} {g.OffsetX} {g.OffsetY} {r.X} {r.Y} {r.Width} {r.Height}");
        }

        return lines;
    }

    private static unsafe PreparedFont? Make(string path)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        const int count = 95;
        GlyphInfo* glyphs;
        fixed (byte* p = data)
        {
            glyphs = RL.LoadFontData(p, data.Length, LoadSize, null, count, FontType.Default);
        }

        if (glyphs is null)
        {
            return null;
        }

        Rectangle* recs = null;
        var atlas = RL.GenImageFontAtlas(glyphs, &recs, count, LoadSize, GlyphPadding, 0);

        // The glyphs' own pictures only served to build the atlas; drawing reads the texture and the metrics.
        for (var i = 0; i < count; i++)
        {
            RL.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }

        var coverage = GlyphCoverage.FromGrayAlpha(atlas, recs, count, GlyphPadding);
        RL.UnloadImage(atlas);
        return new PreparedFont(path, glyphs, recs, count, coverage);
    }
}

/// <summary>
/// A font atlas kept as one byte of coverage per pixel, and only as tall as its rows of glyphs: raylib's atlas is a
/// power-of-two square with two bytes per pixel (a constant white and the coverage), mostly empty at the bottom.
/// Uploaded as a one-channel texture that reads as white with the coverage as alpha, it samples exactly as raylib's
/// atlas does, at a third of its size.
/// </summary>
internal sealed unsafe class GlyphCoverage : IDisposable
{
    private byte* pixels;

    private GlyphCoverage(byte* pixels, int width, int height)
    {
        this.pixels = pixels;
        Width = width;
        Height = height;
    }

    /// <summary>Width in pixels (raylib's atlas width).</summary>
    public int Width { get; }

    /// <summary>Height in pixels: down to the padding below the lowest glyph.</summary>
    public int Height { get; }

    /// <summary>The coverage (0 to 255) at (x, y), y from the top.</summary>
    public byte At(int x, int y) => pixels[(y * Width) + x];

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
        var image = new RImage { Data = pixels, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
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
                pair[(i * 2) + 1] = pixels[i];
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
        NativeMemory.Free(pixels);
        pixels = null;
    }
}

/// <summary>A font rasterised in main memory: its glyphs, their rectangles in the atlas picture, and the picture.</summary>
internal sealed unsafe class PreparedFont(string path, GlyphInfo* glyphs, Rectangle* recs, int count, GlyphCoverage atlas)
{
    /// <summary>The atlas picture (until <see cref="Upload"/> or <see cref="Release"/>).</summary>
    public GlyphCoverage Atlas { get; } = atlas;

    /// <summary>The font file it was made from.</summary>
    public string Path { get; } = path;

    /// <summary>Its glyphs as <see cref="FontPreparation.Describe(Font)"/> lists them.</summary>
    public string[] Describe() => FontPreparation.Describe(glyphs, recs, count);

    /// <summary>Frees it unused.</summary>
    public void Release()
    {
        Atlas.Dispose();
        RL.UnloadFontData(glyphs, count);
        RL.MemFree(recs);
    }

    /// <summary>Uploads the atlas (on the window's thread) and gives the loaded font; the atlas picture is freed.</summary>
    public Font Upload()
    {
        var font = new Font
        {
            BaseSize = FontPreparation.LoadSize,
            GlyphCount = count,
            GlyphPadding = FontPreparation.GlyphPadding,
            Glyphs = glyphs,
            Recs = recs,
            Texture = Atlas.Upload(),
        };
        Atlas.Dispose();
        return font;
    }
}
