namespace Tovenrik.Runtime.Physics;

/// <summary>How <see cref="RigidBody.AddForce"/> and <see cref="RigidBody.AddTorque"/> turn a vector into a change of motion.</summary>
public enum ForceMode
{
    /// <summary>A force (newtons; torque in newton metres) acting for one physics step: change of velocity = F x step / mass.</summary>
    Force = 0,

    /// <summary>An impulse (newton seconds) applied at once: change of velocity = J / mass.</summary>
    Impulse = 1,

    /// <summary>A change of velocity (world units per second; radians per second for torque), whatever the mass.</summary>
    VelocityChange = 2,

    /// <summary>An acceleration (world units per second squared) acting for one physics step, whatever the mass.</summary>
    Acceleration = 3,
}
