using System.Numerics;

namespace Tovenrik.Runtime.Rendering;

/// <summary>
/// Builds one mesh from primitives, each placed by its own local transform (a matrix in the mesh's space, world
/// units) and painted with its own vertex colour. Primitives are centred on their origin and run along local +Y.
/// Plain arrays only: building a mesh touches no graphics library and works headless.
/// </summary>
/// <remarks>
/// Vertex and index counts per primitive (s = segments around, r = rings):
/// box 24 / 36; sphere (r + 1)(s + 1) / 6s(r - 1); cylinder 4s + 6 / 12s; cone 3s + 3 / 6s;
/// capsule 2(c + 1)(s + 1) / 12sc with c rings per cap; torus (s + 1)(t + 1) / 6st with t segments around the tube.
/// A transform that mirrors (negative determinant) keeps the triangles facing outwards.
/// </remarks>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _indices = new();

    // Pose and colour of the primitive being added.
    private Matrix4x4 _pose = Matrix4x4.Identity;
    private Matrix4x4 _normalPose = Matrix4x4.Identity;
    private bool _mirrored;
    private Color _color = Color.White;
    private int _baseVertex;

    public int VertexCount => _positions.Count;

    public int IndexCount => _indices.Count;

    /// <summary>A local transform: scale, then rotation, then translation (mesh space, world units).</summary>
    public static Matrix4x4 Pose(Vector3 position, Quaternion rotation, Vector3? scale = null) =>
        Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    /// <summary>A local transform that only moves.</summary>
    public static Matrix4x4 At(Vector3 position) => Matrix4x4.CreateTranslation(position);

    /// <summary>A local transform that moves and turns by Euler angles in degrees.</summary>
    public static Matrix4x4 At(Vector3 position, Vector3 eulerDegrees) => Pose(position, Rotation.Euler(eulerDegrees));

    /// <summary>Forgets everything added so far.</summary>
    public MeshBuilder Clear()
    {
        _positions.Clear();
        _normals.Clear();
        _uvs.Clear();
        _colors.Clear();
        _indices.Clear();
        return this;
    }

    /// <summary>A box of full edge lengths <paramref name="size"/> with flat faces.</summary>
    public MeshBuilder AddBox(Vector3 size, Color color, Matrix4x4? local = null)
    {
        Begin(color, local);
        var h = size * 0.5f;
        // Each face: normal, then two in-face axes u and v with u x v = normal.
        Face(Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, h);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h);
        Face(Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX, h);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h);
        Face(-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, h);
        return this;
    }

    /// <summary>A sphere of <paramref name="radius"/> (world units) with smooth normals.</summary>
    public MeshBuilder AddSphere(float radius, Color color, Matrix4x4? local = null, int segments = 24, int rings = 16)
    {
        Check(segments >= 3 && rings >= 2, "A sphere needs at least 3 segments and 2 rings.");
        Begin(color, local);
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings; // 0 at the top pole
            for (var s = 0; s <= segments; s++)
            {
                var n = Around(s, segments, MathF.Sin(phi), MathF.Cos(phi));
                Vertex(n * radius, n, new Vector2(s / (float)segments, 1f - (r / (float)rings)));
            }
        }

        Grid(segments, rings, trimTop: true, trimBottom: true);
        return this;
    }

    /// <summary>A cylinder of <paramref name="radius"/> and <paramref name="height"/> along local Y, with caps.</summary>
    public MeshBuilder AddCylinder(float radius, float height, Color color, Matrix4x4? local = null, int segments = 24)
    {
        Check(segments >= 3, "A cylinder needs at least 3 segments.");
        Begin(color, local);
        var hy = height * 0.5f;
        for (var s = 0; s <= segments; s++)
        {
            var n = Around(s, segments, 1f, 0f);
            var u = s / (float)segments;
            Vertex((n * radius) + new Vector3(0, hy, 0), n, new Vector2(u, 1));
            Vertex((n * radius) - new Vector3(0, hy, 0), n, new Vector2(u, 0));
        }

        for (var s = 0; s < segments; s++)
        {
            var a = _baseVertex + (2 * s);
            Triangle(a, a + 1, a + 3);
            Triangle(a, a + 3, a + 2);
        }

        Cap(radius, hy, Vector3.UnitY, segments);
        Cap(radius, -hy, -Vector3.UnitY, segments);
        return this;
    }

    /// <summary>A cone with its base of <paramref name="radius"/> at -height/2 and its tip at +height/2 on local Y.</summary>
    public MeshBuilder AddCone(float radius, float height, Color color, Matrix4x4? local = null, int segments = 24)
    {
        Check(segments >= 3, "A cone needs at least 3 segments.");
        Check(height > 0, "A cone needs a height above 0.");
        Begin(color, local);
        var hy = height * 0.5f;
        // Side normals lean up by the slope: for a rim direction d, n = normalise(d * height + up * radius).
        for (var s = 0; s <= segments; s++)
        {
            var d = Around(s, segments, 1f, 0f);
            var n = Vector3.Normalize((d * height) + new Vector3(0, radius, 0));
            Vertex((d * radius) - new Vector3(0, hy, 0), n, new Vector2(s / (float)segments, 0));
        }

        var tips = _baseVertex + segments + 1;
        for (var s = 0; s < segments; s++)
        {
            // One tip vertex per side segment, with the normal of the segment's middle, so shading stays smooth.
            var d = Around(s + 0.5f, segments, 1f, 0f);
            var n = Vector3.Normalize((d * height) + new Vector3(0, radius, 0));
            Vertex(new Vector3(0, hy, 0), n, new Vector2((s + 0.5f) / segments, 1));
        }

        for (var s = 0; s < segments; s++)
        {
            Triangle(_baseVertex + s, _baseVertex + s + 1, tips + s);
        }

        Cap(radius, -hy, -Vector3.UnitY, segments);
        return this;
    }

    /// <summary>
    /// A capsule along local Y: <paramref name="height"/> is the total length with both half-sphere caps
    /// (a height under twice the radius gives a sphere).
    /// </summary>
    public MeshBuilder AddCapsule(float radius, float height, Color color, Matrix4x4? local = null, int segments = 24, int capRings = 8)
    {
        Check(segments >= 3 && capRings >= 1, "A capsule needs at least 3 segments and 1 ring per cap.");
        Begin(color, local);
        var half = MathF.Max(0f, (height * 0.5f) - radius);
        var rows = 2 * (capRings + 1);
        var total = (2 * half) + (MathF.PI * radius);
        for (var row = 0; row < rows; row++)
        {
            var top = row <= capRings;
            var phi = top ? MathF.PI * 0.5f * row / capRings : MathF.PI * 0.5f * (1f + ((row - capRings - 1) / (float)capRings));
            var y = top ? half : -half;
            var arc = top ? radius * phi : (2 * half) + (radius * phi);
            for (var s = 0; s <= segments; s++)
            {
                var n = Around(s, segments, MathF.Sin(phi), MathF.Cos(phi));
                Vertex((n * radius) + new Vector3(0, y, 0), n, new Vector2(s / (float)segments, 1f - (arc / total)));
            }
        }

        Grid(segments, rows - 1, trimTop: true, trimBottom: true);
        return this;
    }

    /// <summary>
    /// A ring around local Y: the tube's centre line is a circle of <paramref name="ringRadius"/> in the local x-z plane,
    /// the tube is <paramref name="tubeRadius"/> thick.
    /// </summary>
    public MeshBuilder AddTorus(float ringRadius, float tubeRadius, Color color, Matrix4x4? local = null, int segments = 32, int tubeSegments = 12)
    {
        Check(segments >= 3 && tubeSegments >= 3, "A torus needs at least 3 segments around the ring and 3 around the tube.");
        Begin(color, local);
        for (var t = 0; t <= tubeSegments; t++)
        {
            // Around the tube: starts at the top and goes outwards first, so the grid winds like the sphere.
            var a = 2f * MathF.PI * t / tubeSegments;
            var up = MathF.Cos(a);
            var outward = MathF.Sin(a);
            for (var s = 0; s <= segments; s++)
            {
                var d = Around(s, segments, 1f, 0f);
                var n = (d * outward) + new Vector3(0, up, 0);
                Vertex((d * ringRadius) + (n * tubeRadius), n, new Vector2(s / (float)segments, t / (float)tubeSegments));
            }
        }

        Grid(segments, tubeSegments, trimTop: false, trimBottom: false);
        return this;
    }

    /// <summary>Adds every triangle of <paramref name="mesh"/>, placed by <paramref name="local"/>; vertex colours are multiplied by <paramref name="tint"/>.</summary>
    public MeshBuilder AddMesh(Mesh mesh, Matrix4x4? local = null, Color? tint = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        Begin(tint ?? Color.White, local);
        var p = mesh.Positions;
        var n = mesh.Normals;
        var uv = mesh.TexCoords;
        var c = mesh.Colors;
        for (var i = 0; i < p.Length; i++)
        {
            _color = (tint ?? Color.White) * c[i];
            Vertex(p[i], n[i], uv[i]);
        }

        var idx = mesh.Indices;
        for (var i = 0; i < idx.Length; i += 3)
        {
            Triangle(_baseVertex + idx[i], _baseVertex + idx[i + 1], _baseVertex + idx[i + 2]);
        }

        return this;
    }

    /// <summary>Makes the mesh from everything added so far (the builder keeps its contents).</summary>
    public Mesh Build(string name = "mesh") =>
        new(name, _positions.ToArray(), _normals.ToArray(), _uvs.ToArray(), _colors.ToArray(), _indices.ToArray());

    // ---------------------------------------------------------------- one-primitive meshes

    public static Mesh Box(Vector3 size, Color? color = null) => new MeshBuilder().AddBox(size, color ?? Color.White).Build("box");

    public static Mesh Sphere(float radius, Color? color = null, int segments = 24, int rings = 16) =>
        new MeshBuilder().AddSphere(radius, color ?? Color.White, null, segments, rings).Build("sphere");

    public static Mesh Cylinder(float radius, float height, Color? color = null, int segments = 24) =>
        new MeshBuilder().AddCylinder(radius, height, color ?? Color.White, null, segments).Build("cylinder");

    public static Mesh Cone(float radius, float height, Color? color = null, int segments = 24) =>
        new MeshBuilder().AddCone(radius, height, color ?? Color.White, null, segments).Build("cone");

    public static Mesh Capsule(float radius, float height, Color? color = null, int segments = 24, int capRings = 8) =>
        new MeshBuilder().AddCapsule(radius, height, color ?? Color.White, null, segments, capRings).Build("capsule");

    public static Mesh Torus(float ringRadius, float tubeRadius, Color? color = null, int segments = 32, int tubeSegments = 12) =>
        new MeshBuilder().AddTorus(ringRadius, tubeRadius, color ?? Color.White, null, segments, tubeSegments).Build("torus");

    // ---------------------------------------------------------------- helpers

    private static void Check(bool ok, string message)
    {
        if (!ok)
        {
            throw new ArgumentOutOfRangeException(null, message);
        }
    }

    /// <summary>Unit direction around Y for step <paramref name="s"/> of <paramref name="count"/>, scaled: (sin * radial, cos part on y).</summary>
    private static Vector3 Around(float s, int count, float radial, float y)
    {
        var theta = 2f * MathF.PI * s / count;
        // Counter-clockwise seen from above (+Y): from +Z towards +X.
        return new Vector3(MathF.Sin(theta) * radial, y, MathF.Cos(theta) * radial);
    }

    private void Begin(Color c, Matrix4x4? local)
    {
        _color = c;
        _pose = local ?? Matrix4x4.Identity;
        _mirrored = _pose.GetDeterminant() < 0;
        _normalPose = Matrix4x4.Invert(_pose, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
        _baseVertex = _positions.Count;
    }

    private void Vertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        if (_positions.Count >= Mesh.MaxVertices)
        {
            throw new InvalidOperationException($"A mesh holds at most {Mesh.MaxVertices} vertices; split the compound into several meshes.");
        }

        _positions.Add(Vector3.Transform(p, _pose));
        var tn = Vector3.TransformNormal(n, _normalPose);
        _normals.Add(tn.LengthSquared() > 1e-20f ? Vector3.Normalize(tn) : n);
        _uvs.Add(uv);
        _colors.Add(_color);
    }

    private void Triangle(int a, int b, int c)
    {
        _indices.Add(a);
        if (_mirrored)
        {
            _indices.Add(c);
            _indices.Add(b);
        }
        else
        {
            _indices.Add(b);
            _indices.Add(c);
        }
    }

    private void Face(Vector3 n, Vector3 u, Vector3 v, Vector3 h)
    {
        var start = _positions.Count;
        var center = n * h;
        var du = u * h;
        var dv = v * h;
        Vertex(center - du - dv, n, new Vector2(0, 0));
        Vertex(center + du - dv, n, new Vector2(1, 0));
        Vertex(center + du + dv, n, new Vector2(1, 1));
        Vertex(center - du + dv, n, new Vector2(0, 1));
        Triangle(start, start + 1, start + 2);
        Triangle(start, start + 2, start + 3);
    }

    /// <summary>A flat disc at height <paramref name="y"/> facing <paramref name="n"/> (up or down).</summary>
    private void Cap(float radius, float y, Vector3 n, int segments)
    {
        var center = _positions.Count;
        Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        for (var s = 0; s <= segments; s++)
        {
            var d = Around(s, segments, 1f, 0f);
            Vertex((d * radius) + new Vector3(0, y, 0), n, new Vector2(0.5f + (d.X * 0.5f), 0.5f + (d.Z * 0.5f)));
        }

        for (var s = 0; s < segments; s++)
        {
            var a = center + 1 + s;
            if (n.Y > 0)
            {
                Triangle(center, a, a + 1);
            }
            else
            {
                Triangle(center, a + 1, a);
            }
        }
    }

    /// <summary>
    /// Quads between consecutive rows of <paramref name="segments"/> + 1 vertices (row 0 on top), wound outwards.
    /// Trimmed ends are poles: their band becomes one triangle per segment.
    /// </summary>
    private void Grid(int segments, int bands, bool trimTop, bool trimBottom)
    {
        var stride = segments + 1;
        for (var r = 0; r < bands; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = _baseVertex + (r * stride) + s; // upper left
                var b = a + stride; // lower left
                if (!(trimTop && r == 0))
                {
                    Triangle(a, b, a + 1);
                }

                if (!(trimBottom && r == bands - 1))
                {
                    Triangle(a + 1, b, b + 1);
                }
            }
        }
    }
}
