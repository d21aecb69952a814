using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Tovenrik.Runtime.Physics;

/// <summary>
/// A capsule collider: a cylinder of <see cref="Radius"/> with half-sphere caps, <see cref="Height"/> long in total
/// (caps included) along <see cref="Axis"/>. A height below twice the radius gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleAxis _axis = CapsuleAxis.Y;

    /// <summary>Radius before the object's scale (world units), 0 or more.</summary>
    public float Radius
    {
        get => _radius;
        set => SetLength(ref _radius, value, "radius");
    }

    /// <summary>Total length including both caps, before the object's scale (world units), 0 or more.</summary>
    public float Height
    {
        get => _height;
        set => SetLength(ref _height, value, "height");
    }

    /// <summary>The local axis the capsule runs along.</summary>
    public CapsuleAxis Axis
    {
        get => _axis;
        set
        {
            if (!Enum.IsDefined(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Not an axis.");
            }

            if (_axis != value)
            {
                _axis = value;
                MarkShapeDirty();
            }
        }
    }

    /// <summary>The capsule's local axis as a unit vector.</summary>
    public Vector3 AxisVector => _axis switch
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
        axisRotation = _axis switch
        {
            CapsuleAxis.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
            CapsuleAxis.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        return new CapsuleShape(r, MathF.Max(0f, h - (2f * r)));
    }

    private void ScaledSize(Vector3 scale, out float r, out float h)
    {
        switch (_axis)
        {
            case CapsuleAxis.X:
                r = _radius * MathF.Max(scale.Y, scale.Z);
                h = _height * scale.X;
                break;
            case CapsuleAxis.Z:
                r = _radius * MathF.Max(scale.X, scale.Y);
                h = _height * scale.Z;
                break;
            default:
                r = _radius * MathF.Max(scale.X, scale.Z);
                h = _height * scale.Y;
                break;
        }
    }
}
