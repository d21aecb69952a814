namespace Tovenrik.Runtime.Particles;

/// <summary>How the world drawer shows particles.</summary>
public enum ParticleLook
{
    /// <summary>Flat squares in the x-y plane, facing the camera that looks along z.</summary>
    Quad,

    /// <summary>Small cubes.</summary>
    Cube,
}
