using System.Numerics;
using Tovenrik.Runtime.Physics;

namespace Tovenrik.Runtime.Rendering;

/// <summary>
/// Draws a <see cref="Mesh"/> with a <see cref="Material"/> at its object's pose. When the object or an ancestor
/// carries a dynamic rigid body, the drawn pose is the body's pose interpolated between the last two physics steps,
/// so motion stays smooth at any frame rate; otherwise it is the transform. Adding the first renderer to a scene
/// installs the scene's <see cref="WorldRenderer"/> if none is set.
/// </summary>
public sealed class MeshRenderer : Component
{
    private static readonly Material FallbackMaterial = new(Color.White);

    /// <summary>The mesh to draw; nothing is drawn while it is null.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>The surface; null draws plain white with the vertex colours.</summary>
    public Material? Material { get; set; }

    /// <summary>Whether the mesh throws a shadow (when shadows are on).</summary>
    public bool CastsShadows { get; set; } = true;

    /// <summary>Whether shadows darken this mesh.</summary>
    public bool ReceivesShadows { get; set; } = true;

    internal Material DrawMaterial => Material ?? FallbackMaterial;

    /// <summary>World box around the mesh at the object's current transform (not interpolated), world units.</summary>
    public Bounds WorldBounds => Mesh is { } m ? TransformBounds(m.LocalBounds, Transform.LocalToWorldMatrix) : new Bounds(Transform.Position, Vector3.Zero);

    /// <summary>Sets mesh and material in one call; returns this renderer.</summary>
    public MeshRenderer Set(Mesh mesh, Material? material = null)
    {
        Mesh = mesh;
        Material = material;
        return this;
    }

    /// <summary>
    /// The local-to-world matrix to draw with (System.Numerics convention, row vectors): the transform, carried to the
    /// interpolated pose of a dynamic body when there is one. <paramref name="interpolation"/> is 0..1 between physics steps.
    /// </summary>
    public Matrix4x4 GetDrawMatrix(float interpolation)
    {
        var m = Transform.LocalToWorldMatrix;
        var body = GetComponentInParent<RigidBody>();
        if (body is not null && body.IsActiveAndEnabled && !body.IsKinematic && body.IsInWorld)
        {
            m *= body.GetInterpolationCorrection(interpolation);
        }

        return m;
    }

    protected internal override void OnCreate()
    {
        var scene = Scene;
        scene.Drawing.WorldRenderer ??= WorldRenderer.For(scene);
    }

    protected internal override void OnEnabled() => RenderList.For(Scene).Renderers.Add(this);

    protected internal override void OnDisabled() => RenderList.For(Scene).Renderers.Remove(this);

    protected internal override void OnDestroyed() => Object.Scene?.FindService<RenderList>()?.Renderers.Remove(this);

    /// <summary>The axis-aligned box around <paramref name="local"/> after <paramref name="m"/>.</summary>
    public static Bounds TransformBounds(Bounds local, Matrix4x4 m)
    {
        var center = Vector3.Transform(local.center, m);
        var e = local.extents;
        // Extents of a transformed box: sum of the absolute axis columns scaled by the extents.
        var x = new Vector3(MathF.Abs(m.M11), MathF.Abs(m.M12), MathF.Abs(m.M13)) * e.X;
        var y = new Vector3(MathF.Abs(m.M21), MathF.Abs(m.M22), MathF.Abs(m.M23)) * e.Y;
        var z = new Vector3(MathF.Abs(m.M31), MathF.Abs(m.M32), MathF.Abs(m.M33)) * e.Z;
        return new Bounds(center, (x + y + z) * 2f);
    }
}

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

/// <summary>The enabled renderers and lights of one scene, in the order they were enabled.</summary>
internal sealed class RenderList
{
    public List<MeshRenderer> Renderers { get; } = new();

    public List<DirectionalLight> Lights { get; } = new();

    public static RenderList For(Scene scene) => scene.GetService(static _ => new RenderList());
}
