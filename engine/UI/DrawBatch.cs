using System.Numerics;

namespace Tovenrik.Runtime.UI;

/// <summary>A run of triangles drawn with one texture (or font) and material.</summary>
public struct DrawBatch
{
    /// <summary>Texture to sample; null for plain white (or for glyphs).</summary>
    public UITexture? Texture;

    /// <summary>For glyph quads: the font whose glyph pictures fill them.</summary>
    public UIFont? Font;

    /// <summary>Material; null draws plainly.</summary>
    public UIMaterial? Material;

    /// <summary>The graphic's picture rectangle in its texture (min u, min v, max u, max v), for shaders.</summary>
    public Vector4 TextureRect;

    /// <summary>First vertex in <see cref="DrawList.Vertices"/>.</summary>
    public int First;

    /// <summary>Vertices (a multiple of three).</summary>
    public int Count;
}
