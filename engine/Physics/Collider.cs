using System.Numerics;

namespace KitchenFling.Engine;

/// <summary>Base of every collider shape. A trigger reports overlaps and never pushes.</summary>
public abstract class Collider : Component
{
    /// <summary>True for a trigger: overlaps are reported, no contact is made.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Offset of the shape from the object's origin, in the object's local space.</summary>
    public Vector3 Center { get; set; }
}

/// <summary>One point of a contact.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);

/// <summary>A contact that began between this object's collider and another.</summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The collider of the receiving side.</summary>
    public Collider ThisCollider { get; internal set; } = null!;

    public SceneObject Object => Collider.Object;

    /// <summary>Contact points; each normal points from the other body towards this one.</summary>
    public List<ContactPoint> Contacts { get; } = new();

    /// <summary>Velocity of the other body relative to this one at the start of the contact (world units per second).</summary>
    public Vector3 RelativeVelocity { get; internal set; }
}
