/*
 * Checks the meshes that MeshBuilder makes: their counts, normals, winding, bounds and colours,
 * alone and merged under transforms. The Build helper turns a name into one primitive with fixed
 * sizes, and two shared assertions then go over the triangles and the vertices of the finished
 * mesh. Slice cuts the last primitive out of a merged mesh so that it can be checked by itself.
 * The sizes in Build, the counts in Primitives and the inner points in AssertNormalsPointOutwards
 * belong together and must change together.
 */
using System.Numerics;
using Tovenrik.Runtime.Rendering;

namespace Tovenrik.Runtime.Tests.Rendering;

public class MeshBuilderTests
{
    /// <summary>
    /// The index counts follow from the triangles. A sphere of 8 segments and 4 rings has 8 * 4 * 2
    /// = 64, less the 16 that would collapse at the poles: 48 triangles, 144 indices. Its vertices
    /// form a grid of 5 rows by 9 columns, one more each way than there are rings and segments.
    /// </summary>
    public static TheoryData<string, int, int> Primitives => new()
    {
        // name, vertices, indices (8 segments, 4 rings / cap rings / tube segments)
        { "box", 24, 36 },
        { "sphere", 5 * 9, 6 * 8 * 3 },
        { "cylinder", (4 * 8) + 6, 12 * 8 },
        { "cone", (3 * 8) + 3, 6 * 8 },
        { "capsule", 2 * 5 * 9, 12 * 8 * 4 },
        { "torus", 9 * 5, 6 * 8 * 4 },
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void PrimitivesHaveTheirCountsUnitNormalsAndOutwardTriangles(string name, int vertices, int indices)
    {
        var mesh = Build(new MeshBuilder(), name, Color.White, null).Build(name);

        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal(indices, mesh.Indices.Length);
        foreach (var n in mesh.Normals)
        {
            Assert.Equal(1f, n.Length(), 3);
        }

        AssertTrianglesFaceTheirNormals(mesh);
        AssertNormalsPointOutwards(name, mesh, Matrix4x4.Identity);
    }

    /// <summary>
    /// At radius 1 a position left unnormalised would pass as a normal; the radius 0.35 shows the
    /// difference.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.35f)]
    public void SphereNormalsAreTheDirectionFromTheCentre(float radius)
    {
        var mesh = MeshBuilder.Sphere(radius, Color.White, 12, 8);
        var p = mesh.Positions;
        var n = mesh.Normals;
        for (var i = 0; i < p.Length; i++)
        {
            Assert.Equal(radius, p[i].Length(), 4);
            Assert.True(Vector3.Distance(Vector3.Normalize(p[i]), n[i]) < 1e-4f, $"vertex {i}: {p[i]} has normal {n[i]}");
        }
    }

    [Fact]
    public void BoxFacesAreFlatAndSpanTheSize()
    {
        var mesh = MeshBuilder.Box(new Vector3(2, 4, 6));
        Assert.Equal(new Vector3(-1, -2, -3), mesh.LocalBounds.Min);
        Assert.Equal(new Vector3(1, 2, 3), mesh.LocalBounds.Max);
        var p = mesh.Positions;
        var n = mesh.Normals;
        for (var i = 0; i < p.Length; i++)
        {
            // Every vertex lies on the face its normal names.
            var onFace = Vector3.Dot(p[i], n[i]);
            // The dot product of the half size and the normal picks that face's distance from the
            // centre. For normal (0, -1, 0) it is -2, made 2 by Abs, and a vertex at y = -2 gives
            // 2 as well. A normal pointing inwards would give -2 and fail.
            Assert.Equal(MathF.Abs(Vector3.Dot(new Vector3(1, 2, 3), n[i])), onFace, 4);
        }
    }

    [Fact]
    public void CompoundMergesPrimitivesWithTheirTransformsAndColours()
    {
        var green = new Color(0.3f, 0.7f, 0.2f);
        var brown = new Color(0.5f, 0.3f, 0.1f);
        // The scale has to apply before the rotation. The cylinder's ends at y = -0.5 and 0.5 go
        // to -1 and 1, turn onto x and move by 3. Were the turn first, the stretch would widen the
        // cylinder and leave its length at 1.
        var turn = MeshBuilder.Pose(new Vector3(3, 0, 0), Rotation.Euler(0, 0, 90), new Vector3(1, 2, 1));
        var b = new MeshBuilder()
            .AddSphere(0.5f, green, MeshBuilder.At(new Vector3(0, 1, 0)), 8, 4)
            .AddCylinder(0.2f, 1f, brown, turn, 8);
        var mesh = b.Build("broccoli");

        // Sphere and cylinder use the same segment counts as in Primitives, so the sums are 5 * 9
        // + (4 * 8 + 6) vertices and 6 * 8 * 3 + 12 * 8 indices.
        Assert.Equal(45 + 38, mesh.VertexCount);
        Assert.Equal(144 + 96, mesh.Indices.Length);
        // The second primitive's indices point at its own vertices.
        var idx = mesh.Indices;
        for (var i = 144; i < idx.Length; i++)
        {
            Assert.InRange(idx[i], 45, 45 + 37);
        }

        Assert.Equal(green, mesh.Colors[0]);
        Assert.Equal(brown, mesh.Colors[^1]);
        // Sphere moved up by 1: its top pole sits at y = 1.5.
        Assert.Equal(1.5f, mesh.Positions[0].Y, 4);
        // Cylinder turned 90 degrees about z and stretched 2x along its axis: it now runs along x, from 2 to 4.
        Assert.Equal(4f, mesh.LocalBounds.Max.X, 3);
        // The whole mesh reaches further left, since the sphere spans x from -0.5 to 0.5, so the
        // lower end is measured on the cylinder alone.
        Assert.Equal(2f, Slice(mesh, 45, 38, 144).LocalBounds.Min.X, 3);
        AssertTrianglesFaceTheirNormals(mesh);
        AssertNormalsPointOutwards("cylinder", Slice(mesh, 45, 38, 144), turn);

        // Merging a built mesh again offsets its indices after what is already there and tints its colours.
        var twice = new MeshBuilder().AddMesh(mesh).AddMesh(mesh, MeshBuilder.At(new Vector3(0, 0, 5)), new Color(1, 0, 0)).Build();
        Assert.Equal(2 * mesh.VertexCount, twice.VertexCount);
        Assert.Equal(mesh.Indices[0] + mesh.VertexCount, twice.Indices[mesh.Indices.Length]);
        // The tint multiplies each channel: (0.3, 0.7, 0.2) times (1, 0, 0) leaves (0.3, 0, 0).
        Assert.Equal(new Color(green.R, 0, 0), twice.Colors[mesh.VertexCount]);
        Assert.Equal(mesh.Positions[0].Z + 5, twice.Positions[mesh.VertexCount].Z, 4);
    }

    [Fact]
    public void AMirroringTransformKeepsTrianglesFacingOutwards()
    {
        // A negative determinant reverses the winding of each triangle while the normals still
        // point outwards, so the builder must swap the index order for the assertion below to
        // hold.
        var mirror = Matrix4x4.CreateScale(-1, 1, 1);
        foreach (var name in new[] { "box", "sphere", "cone" })
        {
            var mesh = Build(new MeshBuilder(), name, Color.White, mirror).Build(name);
            AssertTrianglesFaceTheirNormals(mesh);
        }
    }

    [Fact]
    public void TooManyVerticesAndBadArraysAreRefused()
    {
        var b = new MeshBuilder();
        Assert.Throws<InvalidOperationException>(() =>
        {
            // Each sphere has 33 * 65 vertices, so forty would need 85,800. The test asks only
            // that some call in the loop throws, not which one.
            for (var i = 0; i < 40; i++)
            {
                b.AddSphere(1f, Color.White, null, 64, 32); // 2145 vertices each
            }
        });
        // Assert.Throws wants the exact exception type, not a derived one. First index 3 is one
        // past the last of three vertices, then two normals stand against three positions, and
        // last a sphere is asked for with only 2 segments.
        Assert.Throws<ArgumentException>(() => new Mesh("bad", new Vector3[3], new Vector3[3], new Vector2[3], new Color[3], new[] { 0, 1, 3 }));
        Assert.Throws<ArgumentException>(() => new Mesh("bad", new Vector3[3], new Vector3[2], new Vector2[3], new Color[3], new[] { 0, 1, 2 }));
        Assert.Throws<ArgumentOutOfRangeException>(() => new MeshBuilder().AddSphere(1f, Color.White, null, 2, 4));
    }

    /// <summary>
    /// Segment counts of 8 and 4 are what the numbers in Primitives assume. The torus ring radius 1
    /// and the capsule's sizes (2.5 / 2 - 0.5 = 0.75) come back as constants in
    /// AssertNormalsPointOutwards.
    /// </summary>
    private static MeshBuilder Build(MeshBuilder b, string name, Color c, Matrix4x4? local) => name switch
    {
        "box" => b.AddBox(new Vector3(1, 2, 3), c, local),
        "sphere" => b.AddSphere(0.75f, c, local, 8, 4),
        "cylinder" => b.AddCylinder(0.5f, 2f, c, local, 8),
        "cone" => b.AddCone(0.5f, 1.5f, c, local, 8),
        "capsule" => b.AddCapsule(0.5f, 2.5f, c, local, 8, 4),
        "torus" => b.AddTorus(1f, 0.25f, c, local, 8, 4),
        _ => throw new ArgumentException(name),
    };

    /// <summary>Each triangle winds counter-clockwise seen from the side its vertex normals point to.</summary>
    private static void AssertTrianglesFaceTheirNormals(Mesh mesh)
    {
        var p = mesh.Positions;
        var n = mesh.Normals;
        var idx = mesh.Indices;
        for (var i = 0; i < idx.Length; i += 3)
        {
            var face = Vector3.Cross(p[idx[i + 1]] - p[idx[i]], p[idx[i + 2]] - p[idx[i]]);
            // Checked first, because a triangle without area has a zero cross product and would
            // otherwise be reported as facing the wrong way.
            Assert.True(face.LengthSquared() > 1e-12f, $"{mesh.Name}: triangle {i / 3} is degenerate");
            var avg = n[idx[i]] + n[idx[i + 1]] + n[idx[i + 2]];
            Assert.True(Vector3.Dot(face, avg) > 0, $"{mesh.Name}: triangle {i / 3} faces away from its normals");
        }
    }

    /// <summary>Normals point away from the primitive's axis (or its centre, or the torus ring), in the mesh's space.</summary>
    private static void AssertNormalsPointOutwards(string name, Mesh mesh, Matrix4x4 pose)
    {
        // The inner point is easiest to find in the primitive's own space, so positions are taken
        // back through the inverse; the pose must be invertible.
        Matrix4x4.Invert(pose, out var inv);
        var p = mesh.Positions;
        var n = mesh.Normals;
        for (var i = 0; i < p.Length; i++)
        {
            var local = Vector3.Transform(p[i], inv);
            // For a cylinder the point on the axis lies slightly nearer the middle than the
            // vertex. A cap rim vertex (0.5, 1, 0) gets the outward direction (0.5, 0.001, 0),
            // whose product with the cap normal (0, 1, 0) is 0.001: small, but negative if the
            // normal were flipped.
            var inner = name switch
            {
                "torus" => Vector3.Normalize(new Vector3(local.X, 0, local.Z)) * 1f,
                "capsule" => new Vector3(0, Math.Clamp(local.Y, -0.75f, 0.75f), 0),
                "sphere" or "box" => Vector3.Zero,
                _ => new Vector3(0, local.Y * 0.999f, 0), // cylinder and cone: the axis, caps by their sign
            };
            var outward = Vector3.Transform(local, pose) - Vector3.Transform(inner, pose);
            if (outward.LengthSquared() < 1e-8f)
            {
                continue; // cap centres sit on the axis
            }

            Assert.True(Vector3.Dot(outward, n[i]) > 0, $"{name}: vertex {i} at {p[i]} has an inward normal {n[i]}");
        }
    }

    /// <summary>
    /// Takes all indices from firstIndex to the end, so it suits only the last primitive merged.
    /// The indices are copied and moved down by firstVertex, 45 becoming 0, to fit the shorter
    /// vertex arrays.
    /// </summary>
    private static Mesh Slice(Mesh m, int firstVertex, int vertexCount, int firstIndex)
    {
        var idx = m.Indices[firstIndex..].ToArray();
        for (var i = 0; i < idx.Length; i++)
        {
            idx[i] -= firstVertex;
        }

        return new Mesh(m.Name, m.Positions.Slice(firstVertex, vertexCount).ToArray(), m.Normals.Slice(firstVertex, vertexCount).ToArray(),
            m.TexCoords.Slice(firstVertex, vertexCount).ToArray(), m.Colors.Slice(firstVertex, vertexCount).ToArray(), idx);
    }
}
