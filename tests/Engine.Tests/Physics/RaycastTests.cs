/*
 * Checks ray queries, both over a whole scene and against a single collider: which collider is
 * hit, at what distance, and when a ray misses. Several tests share the line of objects that Row
 * builds afresh on each call; others place their own shapes to check that rotation, centre, axis
 * and scale count. Rays along x often start at -10, so the expected distance is 10 plus the x of
 * the face they meet. Only the test of the moved wall steps the scene; the others query right
 * after set-up.
 */
using System.Numerics;
using Tovenrik.Runtime.Physics;
using static Tovenrik.Runtime.Tests.Physics.PhysicsFixture;
using PhysicsApi = Tovenrik.Runtime.Physics.Physics;

namespace Tovenrik.Runtime.Tests.Physics;

public class RaycastTests
{
    /// <summary>Along +x from x = -10: a trigger at x = -4 (layer 10), a box at x = 0 (layer 11), a sphere body at x = 4 (default layer).</summary>
    private static Scene Row()
    {
        var scene = NewScene(Vector3.Zero);
        var zone = BoxTrigger(scene, new Vector3(-4, 0, 0), Vector3.One, "zone");
        zone.Object.Layer = 10;
        var wall = scene.CreateObject("wall");
        wall.AddComponent<BoxCollider>();
        wall.Layer = 11;
        Ball(scene, new Vector3(4, 0, 0));
        return scene;
    }

    /// <summary>
    /// Distances run from x = -10 to the near face: zone -4.5 gives 5.5, wall -0.5 gives 9.5, ball
    /// 3.5 gives 13.5. The mask has one bit per layer, so ~(1 &lt;&lt; 10) leaves out the zone, 1
    /// &lt;&lt; 0 keeps only the ball, and 1 &lt;&lt; 12 matches nothing.
    /// </summary>
    [Theory]
    [InlineData(Layers.All, TriggerHandling.Include, "zone", 5.5f)]
    [InlineData(Layers.All, TriggerHandling.Ignore, "wall", 9.5f)]
    [InlineData(Layers.All, TriggerHandling.Default, "zone", 5.5f)]
    [InlineData(~(1 << 10), TriggerHandling.Include, "wall", 9.5f)]
    [InlineData(1 << 0, TriggerHandling.Include, "ball", 13.5f)]
    [InlineData(1 << 12, TriggerHandling.Include, null, 0f)]
    public void NearestHitRespectsMaskAndTriggers(int mask, TriggerHandling triggers, string? expected, float distance)
    {
        var scene = Row();
        // The direction has length 3 on purpose: distances must come out in world units, not in
        // multiples of the direction.
        var found = PhysicsApi.Raycast(scene, new Vector3(-10, 0, 0), new Vector3(3, 0, 0), out var hit, 100f, mask, triggers);
        Assert.Equal(expected is not null, found);
        if (expected is null)
        {
            Assert.Null(hit.Collider);
            // A miss must reset the whole result, not just the collider.
            Assert.Equal(default, hit);
            return;
        }

        Assert.Equal(expected, hit.Collider!.Name);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(new Vector3(-10 + distance, 0, 0).X, hit.Point.X, 3);
        Assert.Equal(-1f, hit.Normal.X, 3);
        Assert.Equal(expected == "ball", hit.RigidBody is not null);
    }

    [Fact]
    public void RayOverloadsMatchOriginAndDirection()
    {
        var scene = Row();
        var ray = new Ray(new Vector3(-10, 0, 0), new Vector3(2, 0, 0));
        // The zone stands before the wall, so triggers are ignored here to make the wall the
        // nearest hit for both queries.
        Assert.True(PhysicsApi.Raycast(scene, ray, out var hit, triggers: TriggerHandling.Ignore));
        Assert.Equal("wall", hit.Collider!.Name);
        Assert.True(hit.Collider.Raycast(ray, out var own));
        Assert.Equal(hit.Distance, own.Distance, 4);
    }

    [Fact]
    public void GlobalSettingDecidesWhetherDefaultRaysHitTriggers()
    {
        var scene = Row();
        // The call below names no trigger handling, so this scene's setting decides and the ray
        // passes through the zone.
        PhysicsApi.Settings(scene).RaysHitTriggers = false;
        Assert.True(PhysicsApi.Raycast(scene, new Vector3(-10, 0, 0), Vector3.UnitX, out var hit));
        Assert.Equal("wall", hit.Collider!.Name);
    }

    /// <summary>
    /// The wall's face is 9.5 away: a ray of 9.4 stops short, and one of exactly 9.5 still hits.
    /// </summary>
    [Theory]
    [InlineData(9.4f, false)]
    [InlineData(9.5f, true)]
    [InlineData(20f, true)]
    public void MaxDistanceIsInclusive(float max, bool hits)
    {
        var scene = Row();
        Assert.Equal(hits, PhysicsApi.Raycast(scene, new Vector3(-10, 0, 0), Vector3.UnitX, max, triggers: TriggerHandling.Ignore));
    }

    [Fact]
    public void DegenerateRaysMissQuietly()
    {
        var scene = Row();
        // A zero direction, a NaN direction and a negative length must each return false and not
        // throw.
        Assert.False(PhysicsApi.Raycast(scene, Vector3.Zero, Vector3.Zero, out var hit));
        Assert.Equal(default, hit);
        Assert.False(PhysicsApi.Raycast(scene, new Vector3(-10, 0, 0), new Vector3(float.NaN, 0, 0), out _));
        Assert.False(PhysicsApi.Raycast(scene, new Vector3(-10, 0, 0), Vector3.UnitX, -1f));
    }

    [Fact]
    public void RayAgainstOneColliderSeesOnlyThatCollider()
    {
        var scene = Row();
        var ball = scene.Find("ball")!.GetComponent<SphereCollider>()!;
        // The zone and the wall lie between the ray's start and the ball, but a query on one
        // collider does not see them.
        Assert.True(ball.Raycast(new Vector3(-10, 0, 0), Vector3.UnitX, out var hit));
        Assert.Same(ball, hit.Collider);
        Assert.Equal(13.5f, hit.Distance, 3);
        Assert.False(ball.Raycast(new Vector3(-10, 0, 0), Vector3.UnitX, out _, 10f));
        Assert.False(ball.Raycast(new Vector3(-10, 0, 0), Vector3.UnitY, out _));

        // This object is never added to a scene, and a ray against its collider must simply miss.
        var loose = new SceneObject("loose").AddComponent<SphereCollider>();
        Assert.False(loose.Raycast(Vector3.Zero, Vector3.UnitX, out _));
    }

    [Fact]
    public void ShapesFollowTheirObjectsRotationCentreAndAxis()
    {
        var scene = NewScene(Vector3.Zero);

        // A 4 x 1 box turned 90 degrees about z stands 4 tall.
        var plank = scene.CreateObject("plank");
        plank.Transform.Position = new Vector3(0, 0, 0);
        plank.Transform.EulerAngles = new Vector3(0, 0, 90);
        plank.AddComponent<BoxCollider>().Size = new Vector3(4, 1, 1);
        // Half of the upright 4 reaches y = 2, so a ray down from 10 travels 8. Unturned, the top
        // would be at 0.5 and the distance 9.5.
        Assert.True(PhysicsApi.Raycast(scene, new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Equal(8f, hit.Distance, 3);

        // A capsule along x, 3 long in all, centred 10 units off in z.
        var rod = scene.CreateObject("rod");
        rod.Transform.Position = new Vector3(0, 0, 10);
        var capsule = rod.AddComponent<CapsuleCollider>();
        capsule.Axis = CapsuleAxis.X;
        capsule.Radius = 0.5f;
        capsule.Height = 3f;
        capsule.Center = new Vector3(1, 0, 0);
        // The centre is shifted to x = 1 and half the length is 1.5, so the near end is at -0.5,
        // which is 9.5 from the start. The ray down at x = 1 meets the side at y = 0.5, also 9.5
        // away.
        Assert.True(PhysicsApi.Raycast(scene, new Vector3(-10, 0, 10), Vector3.UnitX, out hit));
        Assert.Same(capsule, hit.Collider);
        Assert.Equal(9.5f, hit.Distance, 2);
        Assert.True(PhysicsApi.Raycast(scene, new Vector3(1, 10, 10), -Vector3.UnitY, out hit));
        Assert.Equal(9.5f, hit.Distance, 2);

        // A hull of a tetrahedron stays where its points are.
        var tip = scene.CreateObject("tip");
        tip.Transform.Position = new Vector3(0, 0, 20);
        tip.AddComponent<ConvexHullCollider>().Points = new[] { new Vector3(2, 0, 0), new Vector3(3, 0, 0), new Vector3(2, 1, 0), new Vector3(2, 0, 1) };
        // The points are local, so the object's z of 20 is added to them. The offsets of 0.1 in y
        // and z bring the ray inside the face at x = 2, not onto its corner; 10 + 2 gives 12.
        Assert.True(PhysicsApi.Raycast(scene, new Vector3(-10, 0.1f, 20.1f), Vector3.UnitX, out hit));
        Assert.Equal(12f, hit.Distance, 2);
    }

    [Fact]
    public void StaticColliderMovedByCodeIsFoundAtItsNewPlaceAfterTheNextStep()
    {
        var scene = NewScene(Vector3.Zero);
        var wall = scene.CreateObject("wall");
        wall.AddComponent<BoxCollider>();
        // Moved after the collider was added, so the step below has to carry the new place into
        // the physics world. The near face is then at 5 - 0.5 = 4.5.
        wall.Transform.Position = new Vector3(5, 0, 0);
        Run(scene, 1);
        Assert.True(PhysicsApi.Raycast(scene, Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Equal(4.5f, hit.Distance, 3);
    }

    [Fact]
    public void WorldBoundsFollowTheTransform()
    {
        var scene = NewScene();
        var o = scene.CreateObject("o");
        o.Transform.Position = new Vector3(1, 2, 3);
        o.Transform.LocalScale = new Vector3(2, 2, 2);
        var sphere = o.AddComponent<SphereCollider>();
        sphere.Center = new Vector3(0, 1, 0);
        // Scale applies to the local centre as well as the size: y is 2 + 1 * 2 = 4, and the
        // default diameter of 1 becomes 2.
        Assert.Equal(new Bounds(new Vector3(1, 4, 3), new Vector3(2, 2, 2)), sphere.WorldBounds);

        var capsule = o.AddComponent<CapsuleCollider>();
        var b = capsule.WorldBounds;
        // The capsule keeps its default size, so this also fixes those defaults: height 2 and
        // diameter 1, doubled by the scale to 4 and 2.
        Assert.Equal(4f, b.Size.Y, 4);
        Assert.Equal(2f, b.Size.X, 4);
    }
}
