namespace Tovenrik.Runtime.Particles;

/// <summary>Where particles live once emitted.</summary>
public enum ParticleSpace
{
    /// <summary>World units; particles stay where they were emitted when the emitter moves.</summary>
    World,

    /// <summary>Canvas units of the parent canvas: the emitter's transform position is read as canvas units, and speeds, sizes and gravity are canvas units too.</summary>
    Interface,
}
