namespace Tovenrik.Runtime.UI;

/// <summary>
/// A graphic's geometry: a stream of triangles, three vertices each, in drawing order. Graphics fill it when their
/// geometry is rebuilt; <see cref="MeshEffect"/> components then edit it. Quads are added as two triangles
/// (bottom left, top left, top right; top right, bottom right, bottom left).
/// </summary>
public sealed class UIMesh
{
    private MeshVertex[] vertices = new MeshVertex[24];
    private int count;

    /// <summary>Vertices in the stream (a multiple of three).</summary>
    public int Count => count;

    /// <summary>The vertex at <paramref name="index"/>, editable in place.</summary>
    public ref MeshVertex this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count)
            {
                throw new ArgumentOutOfRangeException(nameof(index));
            }

            return ref vertices[index];
        }
    }

    /// <summary>The stream as a span (valid until the mesh changes).</summary>
    public Span<MeshVertex> Vertices => vertices.AsSpan(0, count);

    public void Clear() => count = 0;

    public void Add(in MeshVertex v)
    {
        if (count == vertices.Length)
        {
            Array.Resize(ref vertices, vertices.Length * 2);
        }

        vertices[count++] = v;
    }

    public void AddTriangle(in MeshVertex a, in MeshVertex b, in MeshVertex c)
    {
        Add(a);
        Add(b);
        Add(c);
    }

    /// <summary>Adds a quad from its corners: bottom left, top left, top right, bottom right.</summary>
    public void AddQuad(in MeshVertex bl, in MeshVertex tl, in MeshVertex tr, in MeshVertex br)
    {
        Add(bl);
        Add(tl);
        Add(tr);
        Add(tr);
        Add(br);
        Add(bl);
    }

    /// <summary>Copies the triangle stream into <paramref name="stream"/> (cleared first).</summary>
    public void GetTriangleStream(List<MeshVertex> stream)
    {
        stream.Clear();
        for (var i = 0; i < count; i++)
        {
            stream.Add(vertices[i]);
        }
    }

    /// <summary>Replaces the geometry with <paramref name="stream"/>; a trailing partial triangle is dropped.</summary>
    public void ReplaceWithTriangleStream(List<MeshVertex> stream)
    {
        count = 0;
        var n = stream.Count - (stream.Count % 3);
        for (var i = 0; i < n; i++)
        {
            Add(stream[i]);
        }
    }

    internal void CopyFrom(UIMesh other)
    {
        count = 0;
        for (var i = 0; i < other.count; i++)
        {
            Add(other.vertices[i]);
        }
    }
}
