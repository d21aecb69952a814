using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tovenrik.Runtime.Physics;

/// <summary>A box collider: <see cref="Size"/> is the full edge length along each local axis (world units before scale).</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    /// <summary>Full size along the object's local x, y and z, before the object's scale; each 0 or more.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            if (!(value.X >= 0 && value.Y >= 0 && value.Z >= 0) || !float.IsFinite(value.X + value.Y + value.Z))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A box size is finite and 0 or more on each axis.");
            }

            if (size != value)
            {
                size = value;
                MarkShapeDirty();
            }
        }
    }

    public override Bounds WorldBounds => TransformLocalBox(Center, size * 0.5f);

    internal override RigidBodyShape CreateShape(Vector3 scale, out Quaternion axis)
    {
        axis = Quaternion.Identity;
        var s = Vector3.Max(size * scale, new Vector3(PhysicsWorld.MinShapeSize));
        return new BoxShape(s.X, s.Y, s.Z);
    }
}

/// <summary>A sphere collider of <see cref="Radius"/>; a non-uniform scale uses its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    /// <summary>Radius before the object's scale (world units), 0 or more.</summary>
    public float Radius
    {
        get => radius;
        set => SetLength(ref radius, value, "radius");
    }

    /// <summary>Radius in world units after the object's scale.</summary>
    public float WorldRadius => radius * MaxAbsScale();

    public override Bounds WorldBounds => new(Transform.TransformPoint(Center), new Vector3(WorldRadius * 2f));

    internal override RigidBodyShape CreateShape(Vector3 scale, out Quaternion axis)
    {
        axis = Quaternion.Identity;
        var s = MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        return new SphereShape(MathF.Max(radius * s, PhysicsWorld.MinShapeSize));
    }
}

/// <summary>The local axis a capsule runs along.</summary>
public enum CapsuleAxis
{
    X = 0,
    Y = 1,
    Z = 2,
}

/// <summary>
/// A capsule collider: a cylinder of <see cref="Radius"/> with half-sphere caps, <see cref="Height"/> long in total
/// (caps included) along <see cref="Axis"/>. A height below twice the radius gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private CapsuleAxis axis = CapsuleAxis.Y;

    /// <summary>Radius before the object's scale (world units), 0 or more.</summary>
    public float Radius
    {
        get => radius;
        set => SetLength(ref radius, value, "radius");
    }

    /// <summary>Total length including both caps, before the object's scale (world units), 0 or more.</summary>
    public float Height
    {
        get => height;
        set => SetLength(ref height, value, "height");
    }

    /// <summary>The local axis the capsule runs along.</summary>
    public CapsuleAxis Axis
    {
        get => axis;
        set
        {
            if (!Enum.IsDefined(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Not an axis.");
            }

            if (axis != value)
            {
                axis = value;
                MarkShapeDirty();
            }
        }
    }

    /// <summary>The capsule's local axis as a unit vector.</summary>
    public Vector3 AxisVector => axis switch
    {
        CapsuleAxis.X => Vector3.UnitX,
        CapsuleAxis.Z => Vector3.UnitZ,
        _ => Vector3.UnitY,
    };

    public override Bounds WorldBounds
    {
        get
        {
            ScaledSize(Vector3.Abs(Transform.LossyScale), out var r, out var h);
            var half = MathF.Max(0, (h * 0.5f) - r);
            var dir = Transform.TransformDirection(AxisVector);
            var c = Transform.TransformPoint(Center);
            var a = c + (dir * half);
            var b = c - (dir * half);
            var bounds = new Bounds(a, new Vector3(r * 2f));
            bounds.Encapsulate(new Bounds(b, new Vector3(r * 2f)));
            return bounds;
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, out Quaternion axisRotation)
    {
        ScaledSize(scale, out var r, out var h);
        r = MathF.Max(r, PhysicsWorld.MinShapeSize);
        axisRotation = axis switch
        {
            CapsuleAxis.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
            CapsuleAxis.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        return new CapsuleShape(r, MathF.Max(0f, h - (2f * r)));
    }

    private void ScaledSize(Vector3 scale, out float r, out float h)
    {
        switch (axis)
        {
            case CapsuleAxis.X:
                r = radius * MathF.Max(scale.Y, scale.Z);
                h = height * scale.X;
                break;
            case CapsuleAxis.Z:
                r = radius * MathF.Max(scale.X, scale.Y);
                h = height * scale.Z;
                break;
            default:
                r = radius * MathF.Max(scale.X, scale.Z);
                h = height * scale.Y;
                break;
        }
    }
}

/// <summary>
/// A convex collider: the convex hull of <see cref="Points"/> (local space, before scale). At least four points that
/// do not lie in one plane; about 300 points at most keep it fast.
/// </summary>
public sealed class ConvexHullCollider : Collider
{
    private Vector3[] points = CreateCube();

    /// <summary>The hull's points in the object's local space (a unit cube by default). Setting copies the array.</summary>
    public IReadOnlyList<Vector3> Points
    {
        get => points;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var copy = value.ToArray();
            Validate(copy);
            points = copy;
            MarkShapeDirty();
        }
    }

    public override Bounds WorldBounds
    {
        get
        {
            var m = Transform.LocalToWorldMatrix;
            var b = new Bounds(Vector3.Transform(points[0] + Center, m), Vector3.Zero);
            for (var i = 1; i < points.Length; i++)
            {
                b.Encapsulate(Vector3.Transform(points[i] + Center, m));
            }

            return b;
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, out Quaternion axis)
    {
        axis = Quaternion.Identity;
        var scaled = new JVector[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            var p = points[i] * scale;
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
