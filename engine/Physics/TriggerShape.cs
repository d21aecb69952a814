using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tovenrik.Runtime.Physics;

/// <summary>
/// The solver's shape of a trigger collider: its core shape, placed in the body's frame (local = turn x core + move).
/// Its type marks it for the broad phase, which leaves trigger pairs out of the pairs it tracks (their overlaps are
/// found after the step), so triggers cost the solver nothing per step. Ray casts use the core's own exact test.
/// </summary>
internal sealed class TriggerShape(RigidBodyShape core, in JVector move, in JMatrix turn) : TransformedShape(core, move, turn)
{
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var turn = Transformation;
        var o = JVector.TransposedTransform(origin - Translation, turn);
        var d = JVector.TransposedTransform(direction, turn);
        var hit = OriginalShape.LocalRayCast(o, d, out var n, out lambda);
        normal = JVector.Transform(n, turn);
        return hit;
    }
}
