using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tovenrik.Runtime.UI;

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
