using System.Numerics;
using Tovenrik.Runtime.Platform;

namespace Tovenrik.Runtime.Cameras;

/// <summary>
/// A perspective camera. It looks along its object's forward axis (+Z of its rotation). The game's cameras sit
/// at positive z turned by (0, 180, 0), so they look along -z at the x-y plane with +x to the right and +y up. Screen points are pixels with the origin at the
/// bottom left and y up; the z of a screen point is the distance in front of the camera in world units.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Near clipping plane, world units.</summary>
    public float NearPlane { get; set; } = 0.3f;

    /// <summary>Far clipping plane, world units.</summary>
    public float FarPlane { get; set; } = 1000f;

    /// <summary>Colour cleared behind the world.</summary>
    public Color Background { get; set; } = new(0.96f, 0.9f, 0.8f, 1f);

    /// <summary>Whether this is the scene's main camera (the first enabled one with the flag).</summary>
    public bool IsMain { get; set; } = true;

    /// <summary>
    /// Offset added to the drawn position (camera shake), world units; does not change projections. After all
    /// per-frame calls the main camera takes the scene's haptic shake here (<see cref="Haptics.CurrentShakeOffset"/>,
    /// zero while <see cref="Haptics.ShakeCamera"/> is off); other cameras keep what they were given.
    /// </summary>
    public Vector3 ShakeOffset { get; set; }

    /// <summary>
    /// The scene's main camera: the first enabled camera with <see cref="IsMain"/> (in the order the cameras were
    /// enabled), else the first enabled camera, else null. Allocates nothing.
    /// </summary>
    public static Camera? Main(Scene scene)
    {
        var list = scene.FindService<CameraList>()?.Cameras;
        if (list is null)
        {
            return null;
        }

        Camera? first = null;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            if (c.IsMain)
            {
                return c;
            }

            first ??= c;
        }

        return first;
    }

    protected internal override void OnLateUpdate()
    {
        if (Scene.FindService<Haptics>() is not { } haptics || Main(Scene) != this)
        {
            return;
        }

        ShakeOffset = haptics.ShakeCamera ? haptics.CurrentShakeOffset : Vector3.Zero;
    }

    protected internal override void OnEnabled() => Scene.GetService(static _ => new CameraList()).Cameras.Add(this);

    protected internal override void OnDisabled() => Scene.FindService<CameraList>()?.Cameras.Remove(this);

    protected internal override void OnDestroyed() => Object.Scene?.FindService<CameraList>()?.Cameras.Remove(this);

    /// <summary>Width over height of the screen.</summary>
    public float Aspect => Object?.Scene is { } s && s.Screen.Height > 0 ? s.Screen.Width / (float)s.Screen.Height : 9f / 16f;

    /// <summary>World-to-view matrix (view space: x right, y up, camera looking along -z).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var pos = Transform.Position;
            var rot = Transform.WorldRotation;
            var fwd = Vector3.Transform(Vector3.UnitZ, rot);
            var up = Vector3.Transform(Vector3.UnitY, rot);
            return Matrix4x4.CreateLookAt(pos, pos + fwd, up);
        }
    }

    public Matrix4x4 ProjectionMatrix =>
        Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * Rotation.Deg2Rad, Aspect, NearPlane, FarPlane);

    /// <summary>Projects a world point to the screen: pixels (origin bottom left, y up), z = distance along the view axis.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var (w, h) = ScreenSize();
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        if (MathF.Abs(clip.W) < 1e-12f)
        {
            return new Vector3(float.NaN, float.NaN, 0);
        }

        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        return new Vector3((ndc.X + 1f) * 0.5f * w, (ndc.Y + 1f) * 0.5f * h, -view.Z);
    }

    /// <summary>The ray from the camera through a screen point (pixels, origin bottom left, y up).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var (w, h) = ScreenSize();
        var ndcX = (screen.X / w * 2f) - 1f;
        var ndcY = (screen.Y / h * 2f) - 1f;
        Matrix4x4.Invert(ViewMatrix * ProjectionMatrix, out var inv);
        var near = Unproject(new Vector4(ndcX, ndcY, 0f, 1f), inv);
        var far = Unproject(new Vector4(ndcX, ndcY, 1f, 1f), inv);
        return new Ray(near, far - near);
    }

    /// <summary>The world point on the ray through the screen point (x, y) (pixels, origin bottom left, y up) whose distance along the view axis is z (world units).</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var fwd = Transform.Forward;
        var cos = Vector3.Dot(ray.Direction, fwd);
        var alongRay = (screen.Z - Vector3.Dot(ray.Origin - Transform.Position, fwd)) / MathF.Max(cos, 1e-6f);
        return ray.Origin + (ray.Direction * alongRay);
    }

    private static Vector3 Unproject(Vector4 ndc, Matrix4x4 inverseViewProjection)
    {
        var p = Vector4.Transform(ndc, inverseViewProjection);
        return new Vector3(p.X, p.Y, p.Z) / p.W;
    }

    private (float W, float H) ScreenSize()
    {
        var s = Object?.Scene;
        return s is null ? (540f, 960f) : (Math.Max(1, s.Screen.Width), Math.Max(1, s.Screen.Height));
    }
}
