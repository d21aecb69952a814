using System.Numerics;

namespace Tovenrik.Runtime.UI;

/// <summary>
/// What one canvas draws this frame: vertices in window pixels (origin top left, y down) with colours already
/// multiplied by the canvas groups' alpha, in batches in drawing order.
/// </summary>
public sealed class DrawList
{
    private MeshVertex[] vertices = new MeshVertex[1024];
    private DrawBatch[] batches = new DrawBatch[64];
    private int vertexCount;
    private int batchCount;

    /// <summary>Vertices this frame.</summary>
    public int VertexCount => vertexCount;

    /// <summary>Batches this frame.</summary>
    public int BatchCount => batchCount;

    /// <summary>The vertices, window pixels (origin top left, y down), in drawing order.</summary>
    public ReadOnlySpan<MeshVertex> Vertices => vertices.AsSpan(0, vertexCount);

    /// <summary>The batches in drawing order.</summary>
    public ReadOnlySpan<DrawBatch> Batches => batches.AsSpan(0, batchCount);

    /// <summary>Empties the list (the layout does this each frame).</summary>
    public void Clear()
    {
        vertexCount = 0;
        batchCount = 0;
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
        if (batchCount > 0)
        {
            ref var last = ref batches[batchCount - 1];
            if (material is null && last.Material is null && ReferenceEquals(last.Texture, texture) && ReferenceEquals(last.Font, font))
            {
                last.Count += n;
                goto copy;
            }
        }

        if (batchCount == batches.Length)
        {
            Array.Resize(ref batches, batches.Length * 2);
        }

        batches[batchCount++] = new DrawBatch
        {
            Texture = texture,
            Font = font,
            Material = material,
            TextureRect = g.TextureRect,
            First = vertexCount,
            Count = n,
        };

    copy:
        if (vertexCount + n > vertices.Length)
        {
            Array.Resize(ref vertices, Math.Max(vertices.Length * 2, vertexCount + n));
        }

        var src = mesh.Vertices;
        for (var i = 0; i < n; i++)
        {
            ref readonly var v = ref src[i];
            ref var d = ref vertices[vertexCount + i];
            d.Position = Vector3.Transform(v.Position, toWindow);
            d.Color = v.Color.WithAlphaScaled(alpha);
            d.Uv = v.Uv;
            d.Glyph = v.Glyph;
        }

        vertexCount += n;
    }
}
