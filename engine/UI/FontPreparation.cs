using Raylib_cs;
using Tovenrik.Runtime.Platform;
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
        RaylibLog.Install();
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
        RaylibLog.Install();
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
        RaylibLog.Install();
        byte[] data;
        try
        {
            data = Tovenrik.Runtime.Storage.SafeFile.ReadAllBytes(path);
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
