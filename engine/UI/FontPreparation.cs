using System.Collections.Concurrent;
using Raylib_cs;
using RImage = Raylib_cs.Image;
using RL = Raylib_cs.Raylib;

namespace KitchenFling.Engine.UI;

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

    private static readonly ConcurrentDictionary<(string Family, bool Bold), Task<PreparedFont?>> Prepared = new();

    /// <summary>Starts rasterising each font of <paramref name="fonts"/> that is found on this system; a font already under way is left alone.</summary>
    public static void Prepare(params UIFont[] fonts)
    {
        ArgumentNullException.ThrowIfNull(fonts);
        foreach (var font in fonts)
        {
            Prepared.GetOrAdd((font.Family, font.Bold), static key => Task.Run(() => SystemFonts.Find(key.Family, key.Bold) is { } path ? Make(path) : null));
        }
    }

    /// <summary>
    /// The font rasterised ahead from the file at <paramref name="path"/> (waiting for it when it is under way), or
    /// null when it was not prepared, could not be, or was made from another file.
    /// </summary>
    internal static PreparedFont? Take(UIFont font, string path)
    {
        if (!Prepared.TryRemove((font.Family, font.Bold), out var task) || task.GetAwaiter().GetResult() is not { } prepared)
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

        return new PreparedFont(path, glyphs, recs, count, atlas);
    }
}

/// <summary>A font rasterised in main memory: its glyphs, their rectangles in the atlas picture, and the picture.</summary>
internal sealed unsafe class PreparedFont(string path, GlyphInfo* glyphs, Rectangle* recs, int count, RImage atlas)
{
    /// <summary>The font file it was made from.</summary>
    public string Path { get; } = path;

    /// <summary>Its glyphs as <see cref="FontPreparation.Describe(Font)"/> lists them.</summary>
    public string[] Describe() => FontPreparation.Describe(glyphs, recs, count);

    /// <summary>Frees it unused.</summary>
    public void Release()
    {
        RL.UnloadImage(atlas);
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
            Texture = RL.LoadTextureFromImage(atlas),
        };
        RL.UnloadImage(atlas);
        return font;
    }
}
