using System.Numerics;
using Tovenrik.Runtime.Physics;
using Tovenrik.Runtime;

namespace KitchenFling.TestKit;

/// <summary>
/// A 64-bit FNV-1a hash over the exact bits of bodies' world positions and rotations, in the order given:
/// two runs that hash equal put every body in the same pose, to the last bit.
/// </summary>
public static class PoseHash
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    /// <summary>The hash of the bodies' poses (world position, then rotation x, y, z, w).</summary>
    public static ulong Of(IEnumerable<RigidBody> bodies)
    {
        ArgumentNullException.ThrowIfNull(bodies);
        var hash = Offset;
        foreach (var body in bodies)
        {
            hash = Add(hash, body.Transform.Position, body.Transform.WorldRotation);
        }

        return hash;
    }

    /// <summary>The hash of every body of the scene's physics world, in the world's order.</summary>
    public static ulong Of(Scene scene) => Of(PhysicsWorld.Of(scene).Bodies);

    private static ulong Add(ulong hash, Vector3 p, Quaternion q)
    {
        Span<float> values = [p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W];
        foreach (var f in values)
        {
            var bits = (uint)BitConverter.SingleToInt32Bits(f);
            for (var i = 0; i < 4; i++)
            {
                hash = (hash ^ ((bits >> (8 * i)) & 0xFF)) * Prime;
            }
        }

        return hash;
    }
}
