using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Tovenrik.Runtime.Physics;

/// <summary>A box collider: <see cref="Size"/> is the full edge length along each local axis (world units before scale).</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full size along the object's local x, y and z, before the object's scale; each 0 or more.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            if (!(value.X >= 0 && value.Y >= 0 && value.Z >= 0) || !float.IsFinite(value.X + value.Y + value.Z))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A box size is finite and 0 or more on each axis.");
            }

            if (_size != value)
            {
                _size = value;
                MarkShapeDirty();
            }
        }
    }

    public override Bounds WorldBounds => TransformLocalBox(Center, _size * 0.5f);

    internal override RigidBodyShape CreateShape(Vector3 scale, out Quaternion axis)
    {
        axis = Quaternion.Identity;
        var s = Vector3.Max(_size * scale, new Vector3(PhysicsWorld.MinShapeSize));
        return new BoxShape(s.X, s.Y, s.Z);
    }
}
