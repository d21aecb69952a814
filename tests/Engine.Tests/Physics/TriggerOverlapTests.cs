using System.Numerics;
using Tovenrik.Runtime.Physics;
using static Tovenrik.Runtime.Tests.Physics.PhysicsFixture;
using PhysicsApi = Tovenrik.Runtime.Physics.Physics;

namespace Tovenrik.Runtime.Tests.Physics;

/// <summary>Which steps a trigger reports a collider in, checked against the shapes' exact geometry.</summary>
public class TriggerOverlapTests
{
    private static readonly Vector3 TriggerPosition = new(0.3f, 0.2f, -0.1f);
    private static readonly Quaternion TriggerTurn = Quaternion.CreateFromYawPitchRoll(0.5f, 0.2f, 0.1f);
    private static readonly Vector3 TriggerCenter = new(0.2f, 0.1f, 0f);
    private static readonly Vector3 BoxSize = new(2f, 1f, 1.5f);
    private const float SphereRadius = 0.9f;
    private const float OtherRadius = 0.35f;
    private static readonly Vector3 OtherBoxSize = new(0.6f, 0.3f, 0.5f);

    /// <summary>
    /// A collider wanders in and out of a turned, off-centre trigger (teleported and turned a little every step, the
    /// way a jostled body moves): every step the trigger reports it exactly when the two shapes overlap, whichever
    /// test settles it (a point found inside before, a segment through the trigger, or the general one).
    /// </summary>
    [Theory]
    [InlineData("box", "sphere")]
    [InlineData("box", "box")]
    [InlineData("sphere", "sphere")]
    [InlineData("sphere", "box")]
    public void TriggerReportsExactlyTheStepsTheShapesOverlap(string triggerKind, string otherKind)
    {
        var scene = NewScene(Vector3.Zero);
        var zone = scene.CreateObject("zone");
        zone.Transform.Position = TriggerPosition;
        zone.Transform.WorldRotation = TriggerTurn;
        Collider trigger = triggerKind == "box"
            ? zone.AddComponent<BoxCollider>()
            : zone.AddComponent<SphereCollider>();
        if (trigger is BoxCollider b)
        {
            b.Size = BoxSize;
        }
        else
        {
            ((SphereCollider)trigger).Radius = SphereRadius;
        }

        trigger.Center = TriggerCenter;
        trigger.IsTrigger = true;
        var log = zone.AddComponent<Recorder>();

        var other = scene.CreateObject("other");
        if (otherKind == "box")
        {
            other.AddComponent<BoxCollider>().Size = OtherBoxSize;
        }
        else
        {
            other.AddComponent<SphereCollider>().Radius = OtherRadius;
        }

        var body = other.AddComponent<RigidBody>();
        body.UseGravity = false;

        var random = new Random(11);
        var position = TriggerPosition + new Vector3(-2.2f, 0.1f, 0.2f);
        var turn = Quaternion.Identity;
        int inside = 0, outside = 0, checkedSteps = 0;
        for (var step = 0; step < 600; step++)
        {
            // Drift across and back, with a small random jostle and turn each step.
            var drift = step < 300 ? 0.015f : -0.015f;
            position += new Vector3(drift, 0.004f * (random.NextSingle() - 0.5f), 0.004f * (random.NextSingle() - 0.5f));
            turn = Quaternion.Normalize(Quaternion.CreateFromYawPitchRoll(0.05f * (random.NextSingle() - 0.5f), 0.05f * (random.NextSingle() - 0.5f), 0f) * turn);
            other.Transform.Position = position;
            other.Transform.WorldRotation = turn;
            var before = log.Events.Count;
            Run(scene, 1);
            var reported = log.Events.Skip(before).Any(e => e is "begin other" or "stay other");

            var gap = Gap(triggerKind, otherKind, position, turn);
            if (MathF.Abs(gap) < 2e-3f)
            {
                continue;
            }

            checkedSteps++;
            Assert.True(reported == gap < 0, $"step {step}: the shapes are {(gap < 0 ? "overlapping" : "apart")} by {MathF.Abs(gap):0.0000}, but the trigger {(reported ? "reported" : "did not report")} the collider");
            if (gap < 0)
            {
                inside++;
            }
            else
            {
                outside++;
            }
        }

        Assert.True(inside > 100 && outside > 100 && checkedSteps > 500, $"{inside} steps inside, {outside} outside");
    }

    [Fact]
    public void ColliderShrunkOutOfATriggerEndsItsOverlapAtTheNextStep()
    {
        // A zone turned a quarter round on its edge (a diamond in x-y: x + y < 1.414 in the first quadrant) and a crate
        // reaching into it from the corner of the zone's bounding box.
        var scene = NewScene(Vector3.Zero);
        var trigger = BoxTrigger(scene, Vector3.Zero, new Vector3(2f, 2f, 2f), "zone");
        trigger.Transform.EulerAngles = new Vector3(0f, 0f, 45f);
        var log = trigger.Object.AddComponent<Recorder>();
        var other = scene.CreateObject("crate");
        other.Transform.Position = new Vector3(0.9f, 0.9f, 0f);
        var box = other.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 1f, 1f);
        other.AddComponent<RigidBody>().UseGravity = false;

        Run(scene, 3);
        Assert.Equal(new[] { "begin crate", "stay crate", "stay crate" }, log.Events);

        // Shrunk to x + y from 1.6 to 2.0: out of the zone, though still inside its bounding box.
        box.Size = new Vector3(0.2f, 0.2f, 0.2f);
        Run(scene, 2);
        Assert.Equal(new[] { "begin crate", "stay crate", "stay crate", "end crate" }, log.Events);
    }

    [Fact]
    public void RaysHitATurnedOffCentreTriggerWhereItsBoxIs()
    {
        var scene = NewScene(Vector3.Zero);
        var zone = scene.CreateObject("zone");
        zone.Transform.Position = TriggerPosition;
        zone.Transform.WorldRotation = TriggerTurn;
        var box = zone.AddComponent<BoxCollider>();
        box.Size = BoxSize;
        box.Center = TriggerCenter;
        box.IsTrigger = true;

        var random = new Random(5);
        for (var i = 0; i < 50; i++)
        {
            var origin = TriggerPosition + (Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f)) * 6f);
            var target = TriggerPosition + new Vector3(0.4f * (random.NextSingle() - 0.5f), 0.2f * (random.NextSingle() - 0.5f), 0.3f * (random.NextSingle() - 0.5f));
            var direction = Vector3.Normalize(target - origin);
            var expected = RayToBox(origin, direction);
            Assert.True(PhysicsApi.Raycast(scene, origin, direction, out var hit, 100f, Layers.All, TriggerHandling.Include));
            Assert.Equal(expected, hit.Distance, 3);
            Assert.True(box.Raycast(origin, direction, out var own));
            Assert.Equal(expected, own.Distance, 3);
        }
    }

    /// <summary>Distance between the two shapes' surfaces: negative while they overlap (only its sign and size near 0 matter here).</summary>
    private static float Gap(string triggerKind, string otherKind, Vector3 position, Quaternion turn)
    {
        var center = TriggerPosition + Vector3.Transform(TriggerCenter, TriggerTurn);
        if (triggerKind == "box" && otherKind == "sphere")
        {
            return DistanceToBox(Vector3.Transform(position - center, Quaternion.Conjugate(TriggerTurn)), BoxSize / 2f) - OtherRadius;
        }

        if (triggerKind == "sphere" && otherKind == "sphere")
        {
            return Vector3.Distance(position, center) - SphereRadius - OtherRadius;
        }

        if (triggerKind == "sphere")
        {
            return DistanceToBox(Vector3.Transform(center - position, Quaternion.Conjugate(turn)), OtherBoxSize / 2f) - SphereRadius;
        }

        return BoxGap(center, TriggerTurn, BoxSize / 2f, position, turn, OtherBoxSize / 2f);
    }

    /// <summary>Distance from a point to a box at the origin (0 inside: a sphere inside overlaps by its radius).</summary>
    private static float DistanceToBox(Vector3 p, Vector3 half)
    {
        var outside = Vector3.Max(Vector3.Abs(p) - half, Vector3.Zero);
        return outside.Length();
    }

    /// <summary>
    /// Separation of two boxes along the best of the 15 separating axes: positive when apart (a lower bound of the
    /// distance), negative when they overlap (how deep along the shallowest axis).
    /// </summary>
    private static float BoxGap(Vector3 ca, Quaternion qa, Vector3 ha, Vector3 cb, Quaternion qb, Vector3 hb)
    {
        Vector3[] a = [Vector3.Transform(Vector3.UnitX, qa), Vector3.Transform(Vector3.UnitY, qa), Vector3.Transform(Vector3.UnitZ, qa)];
        Vector3[] b = [Vector3.Transform(Vector3.UnitX, qb), Vector3.Transform(Vector3.UnitY, qb), Vector3.Transform(Vector3.UnitZ, qb)];
        var d = cb - ca;
        var best = float.NegativeInfinity;
        void Axis(Vector3 axis)
        {
            var length = axis.Length();
            if (length < 1e-4f)
            {
                return;
            }

            axis /= length;
            var ra = (ha.X * MathF.Abs(Vector3.Dot(a[0], axis))) + (ha.Y * MathF.Abs(Vector3.Dot(a[1], axis))) + (ha.Z * MathF.Abs(Vector3.Dot(a[2], axis)));
            var rb = (hb.X * MathF.Abs(Vector3.Dot(b[0], axis))) + (hb.Y * MathF.Abs(Vector3.Dot(b[1], axis))) + (hb.Z * MathF.Abs(Vector3.Dot(b[2], axis)));
            best = MathF.Max(best, MathF.Abs(Vector3.Dot(d, axis)) - ra - rb);
        }

        for (var i = 0; i < 3; i++)
        {
            Axis(a[i]);
            Axis(b[i]);
            for (var j = 0; j < 3; j++)
            {
                Axis(Vector3.Cross(a[i], b[j]));
            }
        }

        return best;
    }

    /// <summary>Where a ray enters the trigger's box (slab test in the box's frame).</summary>
    private static float RayToBox(Vector3 origin, Vector3 direction)
    {
        var inverse = Quaternion.Conjugate(TriggerTurn);
        var center = TriggerPosition + Vector3.Transform(TriggerCenter, TriggerTurn);
        var o = Vector3.Transform(origin - center, inverse);
        var d = Vector3.Transform(direction, inverse);
        var half = BoxSize / 2f;
        var enter = float.NegativeInfinity;
        for (var i = 0; i < 3; i++)
        {
            var t0 = (-half[i] - o[i]) / d[i];
            var t1 = (half[i] - o[i]) / d[i];
            enter = MathF.Max(enter, MathF.Min(t0, t1));
        }

        return enter;
    }
}
