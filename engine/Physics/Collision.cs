using System.Numerics;

namespace Tovenrik.Runtime.Physics;

/// <summary>
/// A contact that began between the receiving side's collider and another. The physics world reuses these
/// objects: read what you need during <see cref="Component.OnCollisionBegin"/> and do not keep the instance.
/// </summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The collider of the receiving side.</summary>
    public Collider ThisCollider { get; internal set; } = null!;

    /// <summary>The other collider's object.</summary>
    public SceneObject Object => Collider.Object;

    /// <summary>The other side's body, or null when the other collider is static geometry.</summary>
    public RigidBody? RigidBody { get; internal set; }

    /// <summary>Contact points (at least one); each normal points from the other body towards this one.</summary>
    public List<ContactPoint> Contacts { get; } = new();

    /// <summary>Velocity of the other body relative to this one when the contact began (world units per second).</summary>
    public Vector3 RelativeVelocity { get; internal set; }
}
