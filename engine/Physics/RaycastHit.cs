using System.Numerics;

namespace Tovenrik.Runtime.Physics;

/// <summary>The result of a ray cast. The default value is the empty hit: no collider, distance 0, zero vectors.</summary>
public struct RaycastHit
{
    /// <summary>Where the ray met the surface, world space.</summary>
    public Vector3 Point;

    /// <summary>Unit surface normal at <see cref="Point"/>, world space; zero when the ray started inside the shape.</summary>
    public Vector3 Normal;

    /// <summary>Distance from the ray's origin to <see cref="Point"/>, world units.</summary>
    public float Distance;

    /// <summary>The collider hit, or null for the empty hit.</summary>
    public Collider? Collider;

    /// <summary>The body the collider belongs to, or null for static geometry.</summary>
    public RigidBody? RigidBody;

    /// <summary>The collider's object, or null for the empty hit.</summary>
    public readonly SceneObject? Object => Collider?.Object;
}
