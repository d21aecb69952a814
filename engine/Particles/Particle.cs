using System.Numerics;

namespace Tovenrik.Runtime.Particles;

/// <summary>One live particle. Position and velocity are in the emitter's space (world or canvas units, per second).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;

    /// <summary>Current edge length (start size times the size-over-life factor).</summary>
    public float Size;
    public float StartSize;

    /// <summary>Current colour (start colour times the colour over life).</summary>
    public Color Color;
    public Color StartColor;

    /// <summary>Rotation about the facing axis (z), degrees.</summary>
    public float Rotation;

    /// <summary>Degrees per second.</summary>
    public float AngularVelocity;

    /// <summary>Seconds lived.</summary>
    public float Age;

    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime;

    /// <summary>Age over lifetime, 0..1.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}
