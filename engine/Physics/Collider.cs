using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Tovenrik.Runtime.Physics;

/// <summary>
/// Base of every collider shape. A collider on an object that has a <see cref="RigidBody"/> on itself or on an
/// ancestor belongs to the nearest such body (a compound body); a collider with no body is static geometry.
/// A trigger reports overlaps (<see cref="Component.OnTriggerBegin"/>, stay, end) and never pushes.
/// </summary>
/// <remarks>
/// The shape is built from the collider's settings and from the object's world scale when the collider joins the
/// physics world (on enable). Changing a setting here (size, radius, <see cref="Center"/>, <see cref="IsTrigger"/>)
/// re-creates the shape before the next physics step. A later change of the object's scale, or of a child collider's
/// pose relative to its body, or a move of the object under another body, is not watched: call
/// <see cref="RefreshShape"/> after it.
/// </remarks>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;
    private SurfaceMaterial? _material;

    // State owned by the physics world while the collider is registered.
    internal PhysicsWorld? World;
    internal long Serial;
    internal RigidBodyShape? Shape;

    /// <summary>Grows each time the shape is built again (a point found in the old shape may not be in the new one).</summary>
    internal int ShapeVersion;
    internal JBody? Jbody;
    internal RigidBody? Owner;
    internal bool OwnsStaticBody;
    internal bool ShapeDirty;
    internal int CachedLayer;
    internal Vector3 SyncedPosition;
    internal Quaternion SyncedRotation;

    /// <summary>True for a trigger: overlaps are reported, no contact is made.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                MarkShapeDirty();
            }
        }
    }

    /// <summary>Offset of the shape from the object's origin, in the object's local space (scaled with the object).</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (_center != value)
            {
                _center = value;
                MarkShapeDirty();
            }
        }
    }

    /// <summary>
    /// Friction and bounciness of this collider's surface; null uses <see cref="PhysicsSettings.DefaultMaterial"/>.
    /// A contact pair takes the mean of the two frictions and the larger bounciness, fixed when the contact begins.
    /// </summary>
    public SurfaceMaterial? Material
    {
        get => _material;
        set
        {
            _material = value;
            if (Owner is not null)
            {
                Owner.MassDirty = true;
                World?.MarkStructureDirty();
            }
            else if (Jbody is not null && World is not null)
            {
                World.ApplyStaticMaterial(this);
            }
        }
    }

    /// <summary>The body this collider belongs to while it is in the physics world, or null for static geometry.</summary>
    public RigidBody? AttachedBody
    {
        get
        {
            World?.Sync();
            return Owner;
        }
    }

    /// <summary>True while the collider takes part in the physics world (enabled on an active object).</summary>
    public bool IsInWorld => World is not null;

    /// <summary>Axis-aligned box around the shape in world space (world units), from the current transform.</summary>
    public abstract Bounds WorldBounds { get; }

    /// <summary>Rebuilds the shape before the next physics step, e.g. after the object's scale changed.</summary>
    public void RefreshShape() => MarkShapeDirty();

    /// <summary>
    /// Casts a ray against this collider only. <paramref name="direction"/> need not be normalised; distances are in
    /// world units along the normalised direction. A ray starting inside the shape hits at distance 0 with a zero normal.
    /// Returns false when the collider is not in a physics world.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (World is null)
        {
            return false;
        }

        return World.RaycastCollider(this, origin, direction, maxDistance, out hit);
    }

    /// <summary>Casts <paramref name="ray"/> against this collider only (see the overload with origin and direction).</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity) => Raycast(ray.Origin, ray.Direction, out hit, maxDistance);

    /// <summary>The surface material in force (own or the world's default).</summary>
    internal SurfaceMaterial EffectiveMaterial => _material ?? World?.Settings.DefaultMaterial ?? SurfaceMaterial.Default;

    /// <summary>
    /// Builds the shape in the collider's own frame, scaled by <paramref name="scale"/> (absolute world scale),
    /// centred on the object's origin. <paramref name="axis"/> is the extra rotation the shape needs in that frame.
    /// </summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale, out Quaternion axis);

    /// <summary>Called by the shape setters of the derived colliders.</summary>
    /// <summary>Sets a length of the shape (world units before scale): finite and 0 or more, else it throws; a change rebuilds the shape.</summary>
    protected void SetLength(ref float field, float value, string what)
    {
        if (!(value >= 0) || !float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, $"A {what} is finite and 0 or more.");
        }

        if (field != value)
        {
            field = value;
            MarkShapeDirty();
        }
    }

    protected void MarkShapeDirty()
    {
        ShapeDirty = true;
        World?.MarkStructureDirty();
    }

    protected internal override void OnEnabled() => PhysicsWorld.Of(Scene).AddCollider(this);

    protected internal override void OnDisabled() => World?.RemoveCollider(this);

    /// <summary>World-space box around a local box (centre and half size in the object's local space).</summary>
    internal Bounds TransformLocalBox(Vector3 localCenter, Vector3 halfSize)
    {
        var m = Transform.LocalToWorldMatrix;
        var c = Vector3.Transform(localCenter, m);
        var ax = new Vector3(MathF.Abs(m.M11), MathF.Abs(m.M21), MathF.Abs(m.M31));
        var ay = new Vector3(MathF.Abs(m.M12), MathF.Abs(m.M22), MathF.Abs(m.M32));
        var az = new Vector3(MathF.Abs(m.M13), MathF.Abs(m.M23), MathF.Abs(m.M33));
        var e = new Vector3(
            Vector3.Dot(ax, halfSize),
            Vector3.Dot(ay, halfSize),
            Vector3.Dot(az, halfSize));
        return new Bounds(c, e * 2f);
    }

    /// <summary>Largest absolute component of the object's world scale.</summary>
    internal float MaxAbsScale()
    {
        var s = Vector3.Abs(Transform.LossyScale);
        return MathF.Max(s.X, MathF.Max(s.Y, s.Z));
    }
}
