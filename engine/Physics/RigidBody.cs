using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Tovenrik.Runtime.Physics;

/// <summary>
/// A simulated body. Colliders on its object and on descendants (down to the next body) make up its shape.
/// The body turns about its object's origin, which is taken as the centre of mass: place the origin there.
/// </summary>
/// <remarks>
/// Pose: code that sets the object's transform moves the body before the next physics step (a teleport; contacts
/// are rebuilt). After a step, a dynamic body's pose is written to its object's transform. Forces and velocity
/// changes added between steps are applied at the start of the next step, using that step's length.
/// A kinematic body keeps its pose: gravity, forces and contacts do not move it; moving its transform does (a
/// teleport: dynamic bodies in the way are pushed out), and so does <see cref="MovePosition"/> (a move at a velocity,
/// which also carries what rests on it). A kinematic body under a moving body follows it in the same step.
/// </remarks>
public sealed class RigidBody : Component
{
    private float mass = 1f;
    private bool isKinematic;
    private bool useGravity = true;
    private float linearDamping;
    private float angularDamping = 0.05f;
    private BodyLocks locks;
    private bool continuousCollision;
    private Vector3 velocity;
    private Vector3 angularVelocity;

    internal PhysicsWorld? world;
    internal long serial;
    internal JBody? jbody;
    internal readonly List<Collider> colliders = new();
    internal bool massDirty;
    internal int depth;
    internal float dampingStep = -1f;

    // Pending pushes, applied at the start of the next step.
    internal bool hasPending;
    internal Vector3 pendingForce;
    internal Vector3 pendingImpulse;
    internal Vector3 pendingVelocityChange;
    internal Vector3 pendingAcceleration;
    internal Vector3 pendingTorque;
    internal Vector3 pendingAngularImpulse;
    internal Vector3 pendingAngularVelocityChange;
    internal Vector3 pendingAngularAcceleration;

    // Moves of a kinematic body asked for the next step, and whether the last step moved it by velocity.
    internal bool hasMovePosition;
    internal bool hasMoveRotation;
    internal Vector3 movePosition;
    internal Quaternion moveRotation;
    internal bool movedByVelocity;

    // Pose bookkeeping: the transform pose last seen or written, and the last two physics poses.
    internal Vector3 syncedPosition;
    internal Quaternion syncedRotation;
    internal BodyPose previousPose;
    internal BodyPose currentPose;

    /// <summary>Mass in kilograms (more than 0). The inertia follows the solid colliders' shapes.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A mass is finite and more than 0.");
            }

            mass = value;
            if (jbody is not null)
            {
                massDirty = true;
                world?.MarkStructureDirty();
            }
        }
    }

    /// <summary>
    /// A kinematic body is not moved by gravity, forces or contacts; setting its transform moves it. Switching on
    /// stops the body where it is (velocities and pending forces are cleared); switching off lets it fall freely.
    /// </summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value)
            {
                return;
            }

            isKinematic = value;
            ClearPending();
            hasMovePosition = hasMoveRotation = false;
            if (value)
            {
                velocity = Vector3.Zero;
                angularVelocity = Vector3.Zero;
            }

            world?.ApplyMotionType(this);
        }
    }

    /// <summary>Whether the world's gravity acts on this body.</summary>
    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (jbody is not null)
            {
                jbody.AffectedByGravity = value;
                if (value && !isKinematic)
                {
                    jbody.SetActivationState(true);
                }
            }
        }
    }

    /// <summary>Linear velocity in world units per second. Ignored while kinematic (stays zero).</summary>
    public Vector3 Velocity
    {
        get => jbody is not null ? PhysicsWorld.ToNumerics(jbody.Velocity) : velocity;
        set
        {
            if (isKinematic)
            {
                return;
            }

            velocity = PhysicsWorld.Lock(value, locks, 0);
            if (jbody is not null)
            {
                jbody.Velocity = PhysicsWorld.ToJitter(velocity);
                if (velocity != Vector3.Zero)
                {
                    jbody.SetActivationState(true);
                }
            }
        }
    }

    /// <summary>Angular velocity in world space, radians per second (axis times rate). Ignored while kinematic.</summary>
    public Vector3 AngularVelocity
    {
        get => jbody is not null ? PhysicsWorld.ToNumerics(jbody.AngularVelocity) : angularVelocity;
        set
        {
            if (isKinematic)
            {
                return;
            }

            angularVelocity = PhysicsWorld.Lock(value, locks, 3);
            if (jbody is not null)
            {
                jbody.AngularVelocity = PhysicsWorld.ToJitter(angularVelocity);
                if (angularVelocity != Vector3.Zero)
                {
                    jbody.SetActivationState(true);
                }
            }
        }
    }

    /// <summary>Loss of linear velocity per second of scaled time (0 = none): velocity is multiplied by e^(-damping x seconds).</summary>
    public float LinearDamping
    {
        get => linearDamping;
        set
        {
            linearDamping = value >= 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Damping is 0 or more.");
            dampingStep = -1f;
        }
    }

    /// <summary>Loss of angular velocity per second of scaled time (default 0.05), as <see cref="LinearDamping"/>.</summary>
    public float AngularDamping
    {
        get => angularDamping;
        set
        {
            angularDamping = value >= 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Damping is 0 or more.");
            dampingStep = -1f;
        }
    }

    /// <summary>World axes along which the body may not move or about which it may not turn. <see cref="BodyLocks.PlaneXY"/> keeps it in the x-y plane.</summary>
    public BodyLocks Locks
    {
        get => locks;
        set
        {
            locks = value & (BodyLocks.Position | BodyLocks.Rotation);
            if (jbody is not null)
            {
                jbody.AllowedMotion = PhysicsWorld.AllowedMotion(locks);
            }
        }
    }

    /// <summary>
    /// Continuous collision detection: a fast body (a flung one) is stopped by thin walls it would otherwise pass
    /// through in one step. Costs some time per step; off by default.
    /// </summary>
    public bool ContinuousCollision
    {
        get => continuousCollision;
        set
        {
            continuousCollision = value;
            if (jbody is not null)
            {
                jbody.EnableCcd = value;
            }
        }
    }

    /// <summary>True while the body sleeps (at rest, not simulated until something wakes it). False when not in a world.</summary>
    public bool IsSleeping => jbody is not null && !isKinematic && !jbody.IsActive;

    /// <summary>True while the body takes part in the physics world (enabled on an active object).</summary>
    public bool IsInWorld => world is not null;

    /// <summary>The colliders that make up this body's shape, in the order they joined.</summary>
    public IReadOnlyList<Collider> Colliders
    {
        get
        {
            world?.Sync();
            return colliders;
        }
    }

    /// <summary>The pose after the latest physics step (world space).</summary>
    public BodyPose Pose => world is not null ? currentPose : new BodyPose(Transform.Position, Transform.WorldRotation);

    /// <summary>The pose after the physics step before the latest one (world space).</summary>
    public BodyPose PreviousPose => world is not null ? previousPose : Pose;

    /// <summary>
    /// Pose for drawing, between the previous and the latest physics pose: <paramref name="alpha"/> 0 gives the
    /// previous, 1 the latest (use <see cref="FrameTime.PhysicsInterpolation"/>). A teleport does not smear.
    /// </summary>
    public BodyPose GetInterpolatedPose(float alpha)
    {
        if (world is null)
        {
            return Pose;
        }

        alpha = Math.Clamp(alpha, 0f, 1f);
        return new BodyPose(
            Vector3.Lerp(previousPose.Position, currentPose.Position, alpha),
            Quaternion.Slerp(previousPose.Rotation, currentPose.Rotation, alpha));
    }

    /// <summary>
    /// Matrix that carries the object's current world matrix (and so every child's) to the interpolated pose:
    /// draw a child with <c>child.LocalToWorldMatrix * GetInterpolationCorrection(alpha)</c>.
    /// </summary>
    public Matrix4x4 GetInterpolationCorrection(float alpha)
    {
        var pose = GetInterpolatedPose(alpha);
        var now = Matrix4x4.CreateFromQuaternion(Transform.WorldRotation) * Matrix4x4.CreateTranslation(Transform.Position);
        var then = Matrix4x4.CreateFromQuaternion(pose.Rotation) * Matrix4x4.CreateTranslation(pose.Position);
        Matrix4x4.Invert(now, out var inv);
        return inv * then;
    }

    /// <summary>Adds a push at the centre of mass (see <see cref="ForceMode"/>), applied at the next physics step. Wakes the body. Ignored while kinematic.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !float.IsFinite(force.X + force.Y + force.Z))
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                pendingForce += force;
                break;
            case ForceMode.Impulse:
                pendingImpulse += force;
                break;
            case ForceMode.VelocityChange:
                pendingVelocityChange += force;
                break;
            case ForceMode.Acceleration:
                pendingAcceleration += force;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, null);
        }

        hasPending = true;
    }

    /// <summary>
    /// Adds a turning push about the centre of mass, in world space: a torque (newton metres) for
    /// <see cref="ForceMode.Force"/>, an angular impulse for <see cref="ForceMode.Impulse"/>, a change of angular
    /// velocity (radians per second) or an angular acceleration. Applied at the next physics step. Ignored while kinematic.
    /// </summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !float.IsFinite(torque.X + torque.Y + torque.Z))
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                pendingTorque += torque;
                break;
            case ForceMode.Impulse:
                pendingAngularImpulse += torque;
                break;
            case ForceMode.VelocityChange:
                pendingAngularVelocityChange += torque;
                break;
            case ForceMode.Acceleration:
                pendingAngularAcceleration += torque;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, null);
        }

        hasPending = true;
    }

    /// <summary>Adds a push at a world point: the push at the centre plus the torque it makes about it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        var center = jbody is not null ? PhysicsWorld.ToNumerics(jbody.Position) : Transform.Position;
        AddTorque(Vector3.Cross(worldPoint - center, force), mode);
    }

    /// <summary>
    /// Moves a kinematic body to <paramref name="position"/> (world space) during the next physics step, at the
    /// velocity that takes it there, so it pushes and carries dynamic bodies on its way (setting the transform
    /// teleports instead). On a dynamic body, or out of a world, it sets the transform's position.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!isKinematic || world is null)
        {
            Transform.Position = position;
            return;
        }

        movePosition = position;
        hasMovePosition = true;
    }

    /// <summary>Turns a kinematic body to <paramref name="rotation"/> (world space) during the next physics step, as <see cref="MovePosition"/> does.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!isKinematic || world is null)
        {
            Transform.WorldRotation = rotation;
            return;
        }

        moveRotation = Quaternion.Normalize(rotation);
        hasMoveRotation = true;
    }

    /// <summary>Wakes the body if it sleeps.</summary>
    public void WakeUp()
    {
        if (jbody is not null && !isKinematic)
        {
            jbody.SetActivationState(true);
        }
    }

    /// <summary>Puts the body to sleep at the next step (it wakes again when touched or pushed).</summary>
    public void Sleep()
    {
        if (jbody is not null && !isKinematic)
        {
            jbody.SetActivationState(false);
        }
    }

    internal void ClearPending()
    {
        hasPending = false;
        pendingForce = pendingImpulse = pendingVelocityChange = pendingAcceleration = Vector3.Zero;
        pendingTorque = pendingAngularImpulse = pendingAngularVelocityChange = pendingAngularAcceleration = Vector3.Zero;
    }

    /// <summary>Velocities kept while the body is out of the world, handed to it when it joins.</summary>
    internal Vector3 StoredVelocity => velocity;

    internal Vector3 StoredAngularVelocity => angularVelocity;

    internal void StoreVelocities(Vector3 v, Vector3 w)
    {
        velocity = v;
        angularVelocity = w;
    }

    protected internal override void OnEnabled() => PhysicsWorld.Of(Scene).AddBody(this);

    protected internal override void OnDisabled() => world?.RemoveBody(this);
}
