using System.Numerics;

namespace Tovenrik.Runtime.UI;

/// <summary>
/// What one canvas draws this frame: vertices in window pixels (origin top left, y down) with colours already
/// multiplied by the canvas groups' alpha, in batches in drawing order.
/// </summary>
public sealed class DrawList
{
    private MeshVertex[] _vertices = new MeshVertex[1024];
    private DrawBatch[] _batches = new DrawBatch[64];
    private int _vertexCount;
    private int _batchCount;

    /// <summary>Vertices this frame.</summary>
    public int VertexCount => _vertexCount;

    /// <summary>Batches this frame.</summary>
    public int BatchCount => _batchCount;

    /// <summary>The vertices, window pixels (origin top left, y down), in drawing order.</summary>
    public ReadOnlySpan<MeshVertex> Vertices => _vertices.AsSpan(0, _vertexCount);

    /// <summary>The batches in drawing order.</summary>
    public ReadOnlySpan<DrawBatch> Batches => _batches.AsSpan(0, _batchCount);

    /// <summary>Empties the list (the layout does this each frame).</summary>
    public void Clear()
    {
        _vertexCount = 0;
        _batchCount = 0;
    }

    internal void Append(Graphic g, UIMesh mesh, in Matrix4x4 toWindow, float alpha)
    {
        var n = mesh.Count;
        if (n == 0)
        {
            return;
        }

        var texture = g.MainTexture;
        var font = g.GlyphFont;
        var material = g.MaterialForRendering;
        if (_batchCount > 0)
        {
            ref var last = ref _batches[_batchCount - 1];
            if (material is null && last.Material is null && ReferenceEquals(last.Texture, texture) && ReferenceEquals(last.Font, font))
            {
                last.Count += n;
                goto copy;
            }
        }

        if (_batchCount == _batches.Length)
        {
            Array.Resize(ref _batches, _batches.Length * 2);
        }

        _batches[_batchCount++] = new DrawBatch
        {
            Texture = texture,
            Font = font,
            Material = material,
            TextureRect = g.TextureRect,
            First = _vertexCount,
            Count = n,
        };

    copy:
        if (_vertexCount + n > _vertices.Length)
        {
            Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, _vertexCount + n));
        }

        var src = mesh.Vertices;
        for (var i = 0; i < n; i++)
        {
            ref readonly var v = ref src[i];
            ref var d = ref _vertices[_vertexCount + i];
            d.Position = Vector3.Transform(v.Position, toWindow);
            d.Color = v.Color.WithAlphaScaled(alpha);
            d.Uv = v.Uv;
            d.Glyph = v.Glyph;
        }

        _vertexCount += n;
    }
}
