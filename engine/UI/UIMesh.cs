namespace Tovenrik.Runtime.UI;

/// <summary>
/// A graphic's geometry: a stream of triangles, three vertices each, in drawing order. Graphics fill it when their
/// geometry is rebuilt; <see cref="MeshEffect"/> components then edit it. Quads are added as two triangles
/// (bottom left, top left, top right; top right, bottom right, bottom left).
/// </summary>
public sealed class UIMesh
{
    private MeshVertex[] _vertices = new MeshVertex[24];
    private int _count;

    /// <summary>Vertices in the stream (a multiple of three).</summary>
    public int Count => _count;

    /// <summary>The vertex at <paramref name="index"/>, editable in place.</summary>
    public ref MeshVertex this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count)
            {
                throw new ArgumentOutOfRangeException(nameof(index));
            }

            return ref _vertices[index];
        }
    }

    /// <summary>The stream as a span (valid until the mesh changes).</summary>
    public Span<MeshVertex> Vertices => _vertices.AsSpan(0, _count);

    public void Clear() => _count = 0;

    public void Add(in MeshVertex v)
    {
        if (_count == _vertices.Length)
        {
            Array.Resize(ref _vertices, _vertices.Length * 2);
        }

        _vertices[_count++] = v;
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
        for (var i = 0; i < _count; i++)
        {
            stream.Add(_vertices[i]);
        }
    }

    /// <summary>Replaces the geometry with <paramref name="stream"/>; a trailing partial triangle is dropped.</summary>
    public void ReplaceWithTriangleStream(List<MeshVertex> stream)
    {
        _count = 0;
        var n = stream.Count - (stream.Count % 3);
        for (var i = 0; i < n; i++)
        {
            Add(stream[i]);
        }
    }

    internal void CopyFrom(UIMesh other)
    {
        _count = 0;
        for (var i = 0; i < other._count; i++)
        {
            Add(other._vertices[i]);
        }
    }
}
