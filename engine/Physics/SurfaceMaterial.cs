namespace Tovenrik.Runtime.Physics;

/// <summary>Friction and bounciness of a collider's surface.</summary>
public sealed class SurfaceMaterial
{
    private float _friction;
    private float _bounciness;

    /// <param name="friction">Friction coefficient, 0 (ice) and up.</param>
    /// <param name="bounciness">Restitution, 0 (no bounce) to 1 (fully elastic).</param>
    public SurfaceMaterial(float friction = 0.2f, float bounciness = 0f)
    {
        Friction = friction;
        Bounciness = bounciness;
    }

    /// <summary>The default surface: friction 0.2, bounciness 0.</summary>
    public static SurfaceMaterial Default { get; } = new();

    /// <summary>Friction coefficient, 0 and up. Applies to contacts that begin after the change.</summary>
    public float Friction
    {
        get => _friction;
        set => _friction = float.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Friction is 0 or more.");
    }

    /// <summary>Restitution, 0..1. Applies to contacts that begin after the change.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set => _bounciness = value is >= 0 and <= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Bounciness is 0..1.");
    }
}
