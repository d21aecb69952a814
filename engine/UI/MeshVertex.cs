using System.Numerics;

namespace Tovenrik.Runtime.UI;

/// <summary>
/// One vertex of an interface graphic: position in the graphic's own rectangle space (canvas units, origin at the
/// pivot, y up; window pixels with y down once in a draw list), colour, and texture coordinates (0..1, v down the texture).
/// </summary>
public struct MeshVertex
{
    public Vector3 Position;
    public VertexColor Color;
    public Vector2 Uv;

    /// <summary>For text: the character code of the glyph quad this vertex belongs to (0 for plain triangles).</summary>
    public int Glyph;

    public MeshVertex(Vector3 position, VertexColor color, Vector2 uv, int glyph = 0)
    {
        Position = position;
        Color = color;
        Uv = uv;
        Glyph = glyph;
    }

    public MeshVertex(Vector2 position, VertexColor color, Vector2 uv)
        : this(new Vector3(position, 0f), color, uv)
    {
    }
}
