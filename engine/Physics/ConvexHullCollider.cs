using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tovenrik.Runtime.Physics;

/// <summary>
/// A convex collider: the convex hull of <see cref="Points"/> (local space, before scale). At least four points that
/// do not lie in one plane; about 300 points at most keep it fast.
/// </summary>
public sealed class ConvexHullCollider : Collider
{
    private Vector3[] _points = CreateCube();

    /// <summary>The hull's points in the object's local space (a unit cube by default). Setting copies the array.</summary>
    public IReadOnlyList<Vector3> Points
    {
        get => _points;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var copy = value.ToArray();
            Validate(copy);
            _points = copy;
            MarkShapeDirty();
        }
    }

    public override Bounds WorldBounds
    {
        get
        {
            var m = Transform.LocalToWorldMatrix;
            var b = new Bounds(Vector3.Transform(_points[0] + Center, m), Vector3.Zero);
            for (var i = 1; i < _points.Length; i++)
            {
                b.Encapsulate(Vector3.Transform(_points[i] + Center, m));
            }

            return b;
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, out Quaternion axis)
    {
        axis = Quaternion.Identity;
        var scaled = new JVector[_points.Length];
        for (var i = 0; i < _points.Length; i++)
        {
            var p = _points[i] * scale;
            scaled[i] = new JVector(p.X, p.Y, p.Z);
        }

        var shape = new PointCloudShape(scaled)
        {
            // Keep the hull where its points are: the shape is placed by the collider, not recentred.
            Shift = JVector.Zero,
        };
        return shape;
    }

    private static void Validate(Vector3[] pts)
    {
        if (pts.Length < 4)
        {
            throw new ArgumentException("A convex hull needs at least four points.", nameof(pts));
        }

        foreach (var p in pts)
        {
            if (!float.IsFinite(p.X + p.Y + p.Z))
            {
                throw new ArgumentException("Hull points must be finite.", nameof(pts));
            }
        }

        // Some four points must span a volume.
        var a = pts[0];
        var far = 1;
        for (var i = 2; i < pts.Length; i++)
        {
            if ((pts[i] - a).LengthSquared() > (pts[far] - a).LengthSquared())
            {
                far = i;
            }
        }

        var ab = pts[far] - a;
        var best = 2;
        var bestArea = -1f;
        for (var i = 1; i < pts.Length; i++)
        {
            var area = Vector3.Cross(ab, pts[i] - a).LengthSquared();
            if (area > bestArea)
            {
                bestArea = area;
                best = i;
            }
        }

        var n = Vector3.Cross(ab, pts[best] - a);
        var scale = MathF.Max(ab.LengthSquared(), 1e-12f);
        foreach (var p in pts)
        {
            if (MathF.Abs(Vector3.Dot(n, p - a)) > 1e-6f * scale * MathF.Sqrt(scale))
            {
                return;
            }
        }

        throw new ArgumentException("Hull points lie in one plane (or on one line); they enclose no volume.", nameof(pts));
    }

    private static Vector3[] CreateCube()
    {
        var c = new Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            c[i] = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
        }

        return c;
    }
}
