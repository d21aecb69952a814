using System.Numerics;

namespace Tovenrik.Runtime.Physics;

/// <summary>Physics queries and settings of a scene, for code that holds the scene rather than its world.</summary>
public static class Physics
{
    /// <summary>The scene's physics world (made and installed as the scene's physics module on first use).</summary>
    public static PhysicsWorld Of(Scene scene) => PhysicsWorld.Of(scene);

    /// <summary>The scene's physics settings.</summary>
    public static PhysicsSettings Settings(Scene scene) => PhysicsWorld.Of(scene).Settings;

    /// <summary>
    /// Nearest hit along a ray in the scene (see <see cref="PhysicsWorld.Raycast"/>). Origin in world space;
    /// <paramref name="direction"/> need not be normalised; distances in world units.
    /// </summary>
    public static bool Raycast(Scene scene, Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.All, TriggerHandling triggers = TriggerHandling.Default) =>
        PhysicsWorld.Of(scene).Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>Nearest hit along <paramref name="ray"/> in the scene (see <see cref="PhysicsWorld.Raycast"/>); distances in world units.</summary>
    public static bool Raycast(Scene scene, Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.All, TriggerHandling triggers = TriggerHandling.Default) =>
        PhysicsWorld.Of(scene).Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>Whether a ray in the scene hits anything (see <see cref="Raycast(Scene, Vector3, Vector3, out RaycastHit, float, int, TriggerHandling)"/>).</summary>
    public static bool Raycast(Scene scene, Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Layers.All, TriggerHandling triggers = TriggerHandling.Default) =>
        PhysicsWorld.Of(scene).Raycast(origin, direction, out _, maxDistance, layerMask, triggers);
}
