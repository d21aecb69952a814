/*
 * Checks where a MeshRenderer places its mesh and how large its world bounds are, without drawing
 * anything. For a dynamic body GetDrawMatrix blends the last two physics poses by the fraction it
 * is given; for a kinematic body or an object without one it returns the transform's matrix. Child
 * renderers follow the blended pose of the body above them.
 */
using System.Numerics;
using Tovenrik.Runtime.Physics;
using Tovenrik.Runtime.Rendering;

namespace Tovenrik.Runtime.Tests.Rendering;

public class MeshRendererTests
{
    [Fact]
    public void DynamicBodiesDrawBetweenTheirLastTwoPhysicsPosesAndOthersAtTheirTransform()
    {
        var scene = new Scene();
        PhysicsWorld.Of(scene);
        var ball = scene.CreateObject("ball");
        ball.Transform.Position = new Vector3(0, 10, 0);
        var body = ball.AddComponent<RigidBody>();
        ball.AddComponent<SphereCollider>();
        var look = ball.AddComponent<MeshRenderer>().Set(MeshBuilder.Sphere(0.5f));
        var petal = scene.CreateObject("petal", ball.Transform).AddComponent<MeshRenderer>().Set(MeshBuilder.Box(Vector3.One));
        petal.Transform.LocalPosition = new Vector3(1, 0, 0);
        var shelf = scene.CreateObject("shelf").AddComponent<MeshRenderer>().Set(MeshBuilder.Box(Vector3.One));
        shelf.Transform.Position = new Vector3(3, 1, 0);

        Assert.Same(WorldRenderer.For(scene), scene.Drawing.WorldRenderer);
        for (var i = 0; i < 10; i++)
        {
            scene.Tick(0.02);
        }

        // At 4 units a second one 0.02 step moves the ball 0.08 sideways, so the two poses lie
        // more than 0.05 apart and fractions 0 and 1 cannot be mistaken for each other.
        body.Velocity = new Vector3(4, 0, 0);
        scene.Tick(0.02);
        scene.Tick(0.01); // half a step owed: drawing sits between the two latest poses
        var previous = body.PreviousPose.Position;
        var current = body.Pose.Position;
        Assert.True(Vector3.Distance(previous, current) > 0.05f);

        AssertNear(previous, look.GetDrawMatrix(0f).Translation);
        AssertNear(current, look.GetDrawMatrix(1f).Translation);
        AssertNear(Vector3.Lerp(previous, current, scene.Time.PhysicsInterpolation), look.GetDrawMatrix(scene.Time.PhysicsInterpolation).Translation);
        // A child renderer moves with its body's drawn pose.
        AssertNear(previous + new Vector3(1, 0, 0), petal.GetDrawMatrix(0f).Translation, 1e-3f);
        // No body: the transform as it is.
        Assert.Equal(shelf.Transform.LocalToWorldMatrix, shelf.GetDrawMatrix(0.3f));

        // A kinematic body is drawn where its transform is.
        body.IsKinematic = true;
        // Fraction 0 would give a dynamic body its previous pose, so equality with the transform
        // shows that no blending takes place.
        Assert.Equal(ball.Transform.LocalToWorldMatrix, look.GetDrawMatrix(0f));
        // Asking for draw matrices must not upload a mesh; no frame has been drawn yet.
        Assert.Equal(0, WorldRenderer.For(scene).UploadedMeshCount);
    }

    /// <summary>
    /// The box is 1 by 3 by 3. Turned 90 degrees about z, its x and y sizes swap; at 45 degrees
    /// both become (1 + 3) * 0.7071 = 2.8284. The z size stays 3 throughout.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 3f, 3f)]
    [InlineData(90f, 3f, 1f, 3f)]
    [InlineData(45f, 2.8284f, 2.8284f, 3f)]
    public void WorldBoundsFollowTheObjectsPose(float turnAboutZ, float x, float y, float z)
    {
        var scene = new Scene();
        var r = scene.CreateObject("r").AddComponent<MeshRenderer>().Set(MeshBuilder.Box(new Vector3(1, 3, 3)));
        r.Transform.Position = new Vector3(5, 0, 0);
        r.Transform.EulerAngles = new Vector3(0, 0, turnAboutZ);
        var b = r.WorldBounds;
        AssertNear(new Vector3(5, 0, 0), b.Center);
        AssertNear(new Vector3(x, y, z), b.Size, 1e-3f);

        // The bounds have been read once already, so this also fails if an earlier result were
        // kept after the scale changed.
        r.Transform.LocalScale = new Vector3(2, 2, 2);
        AssertNear(new Vector3(x, y, z) * 2f, r.WorldBounds.Size, 2e-3f);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
}
