using System.Numerics;

namespace Tovenrik.Runtime.Rendering;

/// <summary>
/// A triangle mesh held as plain arrays in the mesh's local space (world units before the object's pose).
/// Triangles wind counter-clockwise seen from the side the normals point to. A mesh never changes once built;
/// the world renderer uploads it to the graphics card the first time it is drawn (headless runs never upload).
/// Build one with <see cref="MeshBuilder"/>.
/// </summary>
public sealed class Mesh
{
    /// <summary>Most vertices one mesh can hold (indices are 16-bit on the graphics card).</summary>
    public const int MaxVertices = 65535;

    private readonly Vector3[] _positions;
    private readonly Vector3[] _normals;
    private readonly Vector2[] _texCoords;
    private readonly Color[] _colors;
    private readonly int[] _indices;

    /// <summary>Makes a mesh from arrays of equal length (indices: three per triangle, each below the vertex count).</summary>
    public Mesh(string name, Vector3[] positions, Vector3[] normals, Vector2[] texCoords, Color[] colors, int[] indices)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(texCoords);
        ArgumentNullException.ThrowIfNull(colors);
        ArgumentNullException.ThrowIfNull(indices);
        var n = positions.Length;
        if (normals.Length != n || texCoords.Length != n || colors.Length != n)
        {
            throw new ArgumentException("Positions, normals, texture coordinates and colours need one entry per vertex each.");
        }

        if (n > MaxVertices)
        {
            throw new ArgumentException($"A mesh holds at most {MaxVertices} vertices; '{name}' has {n}. Split it into several meshes.");
        }

        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException("Indices come in threes, one triple per triangle.");
        }

        foreach (var i in indices)
        {
            if ((uint)i >= (uint)n)
            {
                throw new ArgumentException($"Index {i} is outside the {n} vertices of '{name}'.");
            }
        }

        Name = name;
        this._positions = positions;
        this._normals = normals;
        this._texCoords = texCoords;
        this._colors = colors;
        this._indices = indices;
        var b = n > 0 ? new Bounds(positions[0], Vector3.Zero) : default;
        for (var i = 1; i < n; i++)
        {
            b.Encapsulate(positions[i]);
        }

        LocalBounds = b;
    }

    /// <summary>A name for logs.</summary>
    public string Name { get; }

    /// <summary>Vertex positions, local space.</summary>
    public ReadOnlySpan<Vector3> Positions => _positions;

    /// <summary>Unit vertex normals, local space.</summary>
    public ReadOnlySpan<Vector3> Normals => _normals;

    /// <summary>Texture coordinates, 0..1 across each primitive.</summary>
    public ReadOnlySpan<Vector2> TexCoords => _texCoords;

    /// <summary>Vertex colours (multiplied with the material's colour when the material uses vertex colours).</summary>
    public ReadOnlySpan<Color> Colors => _colors;

    /// <summary>Three indices per triangle.</summary>
    public ReadOnlySpan<int> Indices => _indices;

    public int VertexCount => _positions.Length;

    public int TriangleCount => _indices.Length / 3;

    /// <summary>Box around every vertex, local space.</summary>
    public Bounds LocalBounds { get; }

    /// <summary>The renderer's handle once the mesh is on the graphics card.</summary>
    internal GpuMesh? Gpu { get; set; }

    public override string ToString() => $"Mesh '{Name}' ({VertexCount} vertices, {TriangleCount} triangles)";
}
