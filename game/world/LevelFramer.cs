using System.Numerics;
using KitchenFling.Engine;

namespace KitchenFling.Game;

/// <summary>
/// Frames the built level with the camera each time it is enabled: the camera looks along -z at the level's x-y
/// plane from far enough that every collider of the level, plus a margin, fits the screen's aspect.
/// It stands for the camera rig's virtual camera, which <see cref="CameraResolution"/> switches off and on.
/// </summary>
public sealed class LevelFramer : Component
{
    /// <summary>The level manager whose current level is framed, set in the scene.</summary>
    public LevelManager levelManager = null!;

    /// <summary>The camera moved, set in the scene.</summary>
    public Camera camera = null!;

    /// <summary>Space kept around the level, world units.</summary>
    public float margin = 0.6f;

    /// <summary>Extra room above the level for the interface, as a share of the framed height.</summary>
    public float topRoom = 0.08f;

    /// <summary>The world box framed last.</summary>
    public Bounds Framed { get; private set; }

    /// <summary>Places the camera for the current level (nothing without one).</summary>
    public void Frame()
    {
        var level = levelManager.currentLevel;
        if (level is null || level.IsDestroyed)
        {
            return;
        }

        var colliders = level.GetComponentsInChildren<Collider>();
        if (colliders.Count == 0)
        {
            return;
        }

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var c in colliders)
        {
            var b = c.WorldBounds;
            min = Vector3.Min(min, b.center - b.extents);
            max = Vector3.Max(max, b.center + b.extents);
        }

        min -= new Vector3(margin);
        max += new Vector3(margin);
        max.Y += (max.Y - min.Y) * topRoom;
        Framed = new Bounds((min + max) * 0.5f, max - min);
        var halfHeight = (max.Y - min.Y) * 0.5f;
        var halfWidth = (max.X - min.X) * 0.5f;
        var tan = MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
        var aspect = camera.Aspect;
        var distance = MathF.Max(halfHeight / tan, halfWidth / (tan * aspect));
        var centre = (min + max) * 0.5f;
        camera.Transform.Position = new Vector3(centre.X, centre.Y, distance);
        camera.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
    }

    protected override void OnEnabled() => Frame();
}
