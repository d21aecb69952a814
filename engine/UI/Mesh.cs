using System.Numerics;

namespace Tovenrik.Runtime.UI;

/// <summary>A vertex colour with 0..255 channels.</summary>
public struct VertexColor : IEquatable<VertexColor>
{
    public byte r;
    public byte g;
    public byte b;
    public byte a;

    public VertexColor(byte r, byte g, byte b, byte a)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    /// <summary>Opaque white.</summary>
    public static VertexColor White => new(255, 255, 255, 255);

    /// <summary>Opaque black.</summary>
    public static VertexColor Black => new(0, 0, 0, 255);

    /// <summary>Rounds a 0..1 colour to bytes (clamped).</summary>
    public static VertexColor From(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    /// <summary>As a 0..1 colour.</summary>
    public readonly Color ToColor() => Color.FromBytes(r, g, b, a);

    /// <summary>The same colour with its alpha multiplied by <paramref name="k"/> (0..1).</summary>
    public readonly VertexColor WithAlphaScaled(float k) => k >= 1f ? this : new VertexColor(r, g, b, ToByte(a / 255f * k));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public readonly bool Equals(VertexColor other) => r == other.r && g == other.g && b == other.b && a == other.a;

    public override readonly bool Equals(object? obj) => obj is VertexColor c && Equals(c);

    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    public static bool operator ==(VertexColor x, VertexColor y) => x.Equals(y);

    public static bool operator !=(VertexColor x, VertexColor y) => !x.Equals(y);

    public override readonly string ToString() => $"({r}, {g}, {b}, {a})";
}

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

/// <summary>
/// Edits the geometry of the graphic on the same object each time that geometry is rebuilt (outlines, shadows, skews).
/// Effects run in their order on the object.
/// </summary>
public abstract class MeshEffect : Component
{
    /// <summary>The graphic on the same object, or null.</summary>
    public Graphic? Graphic => GetComponent<Graphic>();

    /// <summary>Edits <paramref name="mesh"/>: positions are in the graphic's rectangle space (canvas units).</summary>
    public abstract void ModifyMesh(UIMesh mesh);

    protected internal override void OnEnabled() => Graphic?.SetVerticesDirty();

    protected internal override void OnDisabled() => Graphic?.SetVerticesDirty();
}
