using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Tovenrik.Runtime.Physics;

/// <summary>A sphere collider of <see cref="Radius"/>; a non-uniform scale uses its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>Radius before the object's scale (world units), 0 or more.</summary>
    public float Radius
    {
        get => _radius;
        set => SetLength(ref _radius, value, "radius");
    }

    /// <summary>Radius in world units after the object's scale.</summary>
    public float WorldRadius => _radius * MaxAbsScale();

    public override Bounds WorldBounds => new(Transform.TransformPoint(Center), new Vector3(WorldRadius * 2f));

    internal override RigidBodyShape CreateShape(Vector3 scale, out Quaternion axis)
    {
        axis = Quaternion.Identity;
        var s = MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        return new SphereShape(MathF.Max(_radius * s, PhysicsWorld.MinShapeSize));
    }
}
