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
        var center = Vector3.Transform(local.Center, m);
        var e = local.Extents;
        // Extents of a transformed box: sum of the absolute axis columns scaled by the extents.
        var x = new Vector3(MathF.Abs(m.M11), MathF.Abs(m.M12), MathF.Abs(m.M13)) * e.X;
        var y = new Vector3(MathF.Abs(m.M21), MathF.Abs(m.M22), MathF.Abs(m.M23)) * e.Y;
        var z = new Vector3(MathF.Abs(m.M31), MathF.Abs(m.M32), MathF.Abs(m.M33)) * e.Z;
        return new Bounds(center, (x + y + z) * 2f);
    }
}
