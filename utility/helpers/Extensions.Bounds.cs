using Tovenrik.Runtime.Physics;
using Tovenrik.Runtime.Rendering;
using Tovenrik.Runtime;

namespace Tovenrik.Utilities.Helpers;

public static partial class Extensions
{
    /// <summary>
    /// The world box (world units) around the bounds of every mesh renderer on the object and its descendants, inactive
    /// ones included, grown from the first one found; a zero box at the origin when there is none.
    /// </summary>
    public static Bounds CalculateCumulativeBoundsByRenderer(this SceneObject obj) =>
        Cumulative(obj.GetComponentsInChildren<MeshRenderer>(includeInactive: true), static r => r.WorldBounds);

    /// <summary>
    /// The world box (world units) around the bounds of every collider on the object and its descendants, inactive ones
    /// included, grown from the first one found; a zero box at the origin when there is none.
    /// </summary>
    public static Bounds CalculateCumulativeBoundsByCollider(this SceneObject obj) =>
        Cumulative(obj.GetComponentsInChildren<Collider>(includeInactive: true), static c => c.WorldBounds);

    private static Bounds Cumulative<T>(List<T> parts, Func<T, Bounds> boundsOf)
    {
        if (parts.Count == 0)
        {
            return default;
        }

        var total = boundsOf(parts[0]);
        for (var i = 1; i < parts.Count; i++)
        {
            total.Encapsulate(boundsOf(parts[i]));
        }

        return total;
    }
}
