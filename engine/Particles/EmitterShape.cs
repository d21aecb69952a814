namespace Tovenrik.Runtime.Particles;

/// <summary>The volume particles start in and the direction they leave it.</summary>
public enum EmitterShape
{
    /// <summary>From a disc of <see cref="ParticleEmitter.Radius"/> across the emitter's local +y, leaving within <see cref="ParticleEmitter.ConeAngle"/> of +y.</summary>
    Cone,

    /// <summary>From inside a ball of <see cref="ParticleEmitter.Radius"/>, leaving outwards from its centre.</summary>
    Sphere,

    /// <summary>From inside a box of <see cref="ParticleEmitter.BoxSize"/>, leaving along the emitter's local +y.</summary>
    Box,
}
