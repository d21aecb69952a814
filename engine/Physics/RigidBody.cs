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
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _linearDamping;
    private float _angularDamping = 0.05f;
    private BodyLocks _locks;
    private bool _continuousCollision;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    internal PhysicsWorld? World;
    internal long Serial;
    internal JBody? Jbody;
    internal readonly List<Collider> ColliderList = new();
    internal bool MassDirty;
    internal int Depth;
    internal float DampingStep = -1f;

    // Pending pushes, applied at the start of the next step.
    internal bool HasPending;
    internal Vector3 PendingForce;
    internal Vector3 PendingImpulse;
    internal Vector3 PendingVelocityChange;
    internal Vector3 PendingAcceleration;
    internal Vector3 PendingTorque;
    internal Vector3 PendingAngularImpulse;
    internal Vector3 PendingAngularVelocityChange;
    internal Vector3 PendingAngularAcceleration;

    // Moves of a kinematic body asked for the next step, and whether the last step moved it by velocity.
    internal bool HasMovePosition;
    internal bool HasMoveRotation;
    internal Vector3 MoveTarget;
    internal Quaternion MoveTargetRotation;
    internal bool MovedByVelocity;

    // Pose bookkeeping: the transform pose last seen or written, and the last two physics poses.
    internal Vector3 SyncedPosition;
    internal Quaternion SyncedRotation;
    internal BodyPose StoredPreviousPose;
    internal BodyPose CurrentPose;

    /// <summary>Mass in kilograms (more than 0). The inertia follows the solid colliders' shapes.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A mass is finite and more than 0.");
            }

            _mass = value;
            if (Jbody is not null)
            {
                MassDirty = true;
                World?.MarkStructureDirty();
            }
        }
    }

    /// <summary>
    /// A kinematic body is not moved by gravity, forces or contacts; setting its transform moves it. Switching on
    /// stops the body where it is (velocities and pending forces are cleared); switching off lets it fall freely.
    /// </summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }

            _isKinematic = value;
            ClearPending();
            HasMovePosition = HasMoveRotation = false;
            if (value)
            {
                _velocity = Vector3.Zero;
                _angularVelocity = Vector3.Zero;
            }

            World?.ApplyMotionType(this);
        }
    }

    /// <summary>Whether the world's gravity acts on this body.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Jbody is not null)
            {
                Jbody.AffectedByGravity = value;
                if (value && !_isKinematic)
                {
                    Jbody.SetActivationState(true);
                }
            }
        }
    }

    /// <summary>Linear velocity in world units per second. Ignored while kinematic (stays zero).</summary>
    public Vector3 Velocity
    {
        get => Jbody is not null ? PhysicsWorld.ToNumerics(Jbody.Velocity) : _velocity;
        set
        {
            if (_isKinematic)
            {
                return;
            }

            _velocity = PhysicsWorld.Lock(value, _locks, 0);
            if (Jbody is not null)
            {
                Jbody.Velocity = PhysicsWorld.ToJitter(_velocity);
                if (_velocity != Vector3.Zero)
                {
                    Jbody.SetActivationState(true);
                }
            }
        }
    }

    /// <summary>Angular velocity in world space, radians per second (axis times rate). Ignored while kinematic.</summary>
    public Vector3 AngularVelocity
    {
        get => Jbody is not null ? PhysicsWorld.ToNumerics(Jbody.AngularVelocity) : _angularVelocity;
        set
        {
            if (_isKinematic)
            {
                return;
            }

            _angularVelocity = PhysicsWorld.Lock(value, _locks, 3);
            if (Jbody is not null)
            {
                Jbody.AngularVelocity = PhysicsWorld.ToJitter(_angularVelocity);
                if (_angularVelocity != Vector3.Zero)
                {
                    Jbody.SetActivationState(true);
                }
            }
        }
    }

    /// <summary>Loss of linear velocity per second of scaled time (0 = none): velocity is multiplied by e^(-damping x seconds).</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set
        {
            _linearDamping = value >= 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Damping is 0 or more.");
            DampingStep = -1f;
        }
    }

    /// <summary>Loss of angular velocity per second of scaled time (default 0.05), as <see cref="LinearDamping"/>.</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set
        {
            _angularDamping = value >= 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Damping is 0 or more.");
            DampingStep = -1f;
        }
    }

    /// <summary>World axes along which the body may not move or about which it may not turn. <see cref="BodyLocks.PlaneXY"/> keeps it in the x-y plane.</summary>
    public BodyLocks Locks
    {
        get => _locks;
        set
        {
            _locks = value & (BodyLocks.Position | BodyLocks.Rotation);
            if (Jbody is not null)
            {
                Jbody.AllowedMotion = PhysicsWorld.AllowedMotion(_locks);
            }
        }
    }

    /// <summary>
    /// Continuous collision detection: a fast body (a flung one) is stopped by thin walls it would otherwise pass
    /// through in one step. Costs some time per step; off by default.
    /// </summary>
    public bool ContinuousCollision
    {
        get => _continuousCollision;
        set
        {
            _continuousCollision = value;
            if (Jbody is not null)
            {
                Jbody.EnableCcd = value;
            }
        }
    }

    /// <summary>True while the body sleeps (at rest, not simulated until something wakes it). False when not in a world.</summary>
    public bool IsSleeping => Jbody is not null && !_isKinematic && !Jbody.IsActive;

    /// <summary>True while the body takes part in the physics world (enabled on an active object).</summary>
    public bool IsInWorld => World is not null;

    /// <summary>The colliders that make up this body's shape, in the order they joined.</summary>
    public IReadOnlyList<Collider> Colliders
    {
        get
        {
            World?.Sync();
            return ColliderList;
        }
    }

    /// <summary>The pose after the latest physics step (world space).</summary>
    public BodyPose Pose => World is not null ? CurrentPose : new BodyPose(Transform.Position, Transform.WorldRotation);

    /// <summary>The pose after the physics step before the latest one (world space).</summary>
    public BodyPose PreviousPose => World is not null ? StoredPreviousPose : Pose;

    /// <summary>
    /// Pose for drawing, between the previous and the latest physics pose: <paramref name="alpha"/> 0 gives the
    /// previous, 1 the latest (use <see cref="FrameTime.PhysicsInterpolation"/>). A teleport does not smear.
    /// </summary>
    public BodyPose GetInterpolatedPose(float alpha)
    {
        if (World is null)
        {
            return Pose;
        }

        alpha = Math.Clamp(alpha, 0f, 1f);
        return new BodyPose(
            Vector3.Lerp(StoredPreviousPose.Position, CurrentPose.Position, alpha),
            Quaternion.Slerp(StoredPreviousPose.Rotation, CurrentPose.Rotation, alpha));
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
        if (_isKinematic || !float.IsFinite(force.X + force.Y + force.Z))
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                PendingForce += force;
                break;
            case ForceMode.Impulse:
                PendingImpulse += force;
                break;
            case ForceMode.VelocityChange:
                PendingVelocityChange += force;
                break;
            case ForceMode.Acceleration:
                PendingAcceleration += force;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, null);
        }

        HasPending = true;
    }

    /// <summary>
    /// Adds a turning push about the centre of mass, in world space: a torque (newton metres) for
    /// <see cref="ForceMode.Force"/>, an angular impulse for <see cref="ForceMode.Impulse"/>, a change of angular
    /// velocity (radians per second) or an angular acceleration. Applied at the next physics step. Ignored while kinematic.
    /// </summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !float.IsFinite(torque.X + torque.Y + torque.Z))
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                PendingTorque += torque;
                break;
            case ForceMode.Impulse:
                PendingAngularImpulse += torque;
                break;
            case ForceMode.VelocityChange:
                PendingAngularVelocityChange += torque;
                break;
            case ForceMode.Acceleration:
                PendingAngularAcceleration += torque;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, null);
        }

        HasPending = true;
    }

    /// <summary>Adds a push at a world point: the push at the centre plus the torque it makes about it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        var center = Jbody is not null ? PhysicsWorld.ToNumerics(Jbody.Position) : Transform.Position;
        AddTorque(Vector3.Cross(worldPoint - center, force), mode);
    }

    /// <summary>
    /// Moves a kinematic body to <paramref name="position"/> (world space) during the next physics step, at the
    /// velocity that takes it there, so it pushes and carries dynamic bodies on its way (setting the transform
    /// teleports instead). On a dynamic body, or out of a world, it sets the transform's position.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!_isKinematic || World is null)
        {
            Transform.Position = position;
            return;
        }

        MoveTarget = position;
        HasMovePosition = true;
    }

    /// <summary>Turns a kinematic body to <paramref name="rotation"/> (world space) during the next physics step, as <see cref="MovePosition"/> does.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!_isKinematic || World is null)
        {
            Transform.WorldRotation = rotation;
            return;
        }

        MoveTargetRotation = Quaternion.Normalize(rotation);
        HasMoveRotation = true;
    }

    /// <summary>Wakes the body if it sleeps.</summary>
    public void WakeUp()
    {
        if (Jbody is not null && !_isKinematic)
        {
            Jbody.SetActivationState(true);
        }
    }

    /// <summary>Puts the body to sleep at the next step (it wakes again when touched or pushed).</summary>
    public void Sleep()
    {
        if (Jbody is not null && !_isKinematic)
        {
            Jbody.SetActivationState(false);
        }
    }

    internal void ClearPending()
    {
        HasPending = false;
        PendingForce = PendingImpulse = PendingVelocityChange = PendingAcceleration = Vector3.Zero;
        PendingTorque = PendingAngularImpulse = PendingAngularVelocityChange = PendingAngularAcceleration = Vector3.Zero;
    }

    /// <summary>Velocities kept while the body is out of the world, handed to it when it joins.</summary>
    internal Vector3 StoredVelocity => _velocity;

    internal Vector3 StoredAngularVelocity => _angularVelocity;

    internal void StoreVelocities(Vector3 v, Vector3 w)
    {
        _velocity = v;
        _angularVelocity = w;
    }

    protected internal override void OnEnabled() => PhysicsWorld.Of(Scene).AddBody(this);

    protected internal override void OnDisabled() => World?.RemoveBody(this);
}
