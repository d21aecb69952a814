using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Tovenrik.Runtime.Physics;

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
