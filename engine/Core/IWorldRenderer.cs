namespace Tovenrik.Runtime;

/// <summary>
/// Draws the world in the window: the shadow pass, the camera pass with meshes, then every
/// <see cref="IWorldDrawer"/> inside the same camera pass. One per scene (<see cref="DrawRegistry.WorldRenderer"/>).
/// </summary>
public interface IWorldRenderer
{
    /// <summary>Draws the world; <paramref name="interpolation"/> (0..1) is how far the frame is between two physics steps.</summary>
    void DrawWorld(Scene scene, DrawRegistry registry, float interpolation);
}
