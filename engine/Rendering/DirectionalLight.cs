using System.Numerics;

namespace Tovenrik.Runtime.Rendering;

/// <summary>
/// The scene's one directional light and its ambient fill. The light shines along the object's forward axis (+Z of its
/// rotation). Without a light in the scene the world renderer uses a warm light from the upper left, in front.
/// </summary>
public sealed class DirectionalLight : Component
{
    /// <summary>The direction light travels when a scene has no light (world space, unit length).</summary>
    public static readonly Vector3 DefaultDirection = Vector3.Normalize(new Vector3(0.4f, -0.85f, -0.65f));

    /// <summary>Colour of the direct light.</summary>
    public Color Color { get; set; } = new(1f, 0.94f, 0.84f);

    /// <summary>Multiplier of <see cref="Color"/>.</summary>
    public float Intensity { get; set; } = 0.72f;

    /// <summary>Ambient light from above (surfaces facing up).</summary>
    public Color SkyAmbient { get; set; } = new(0.46f, 0.47f, 0.54f);

    /// <summary>Ambient light from below (surfaces facing down): a warm bounce.</summary>
    public Color GroundAmbient { get; set; } = new(0.4f, 0.34f, 0.29f);

    /// <summary>How dark shadows get: 0 none, 1 only ambient remains.</summary>
    public float ShadowStrength { get; set; } = 0.7f;

    /// <summary>Side of the square shadow map in texels.</summary>
    public int ShadowMapSize { get; set; } = 1024;

    /// <summary>
    /// Half-size of the square area (world units, across the light) that shadows cover, around <see cref="ShadowCenter"/>;
    /// 0 fits the area to the meshes that cast shadows, each frame.
    /// </summary>
    public float ShadowExtent { get; set; }

    /// <summary>Middle of the shadowed area when <see cref="ShadowExtent"/> is set (world units).</summary>
    public Vector3 ShadowCenter { get; set; }

    /// <summary>The direction the light travels (world space, unit length).</summary>
    public Vector3 Direction => Transform.Forward;

    /// <summary>The scene's light: the first enabled one, or null.</summary>
    public static DirectionalLight? Of(Scene scene)
    {
        var list = RenderList.For(scene).Lights;
        return list.Count > 0 ? list[0] : null;
    }

    /// <summary>Turns the light to travel along <paramref name="direction"/> (world space).</summary>
    public void PointAlong(Vector3 direction) => Transform.WorldRotation = Rotation.LookRotation(direction, Vector3.UnitY);

    protected internal override void OnEnabled() => RenderList.For(Scene).Lights.Add(this);

    protected internal override void OnDisabled() => RenderList.For(Scene).Lights.Remove(this);

    protected internal override void OnDestroyed() => Object.Scene?.FindService<RenderList>()?.Lights.Remove(this);
}
