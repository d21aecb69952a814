/*
 * Checks the pose arithmetic the runtime rests on: Euler angles to quaternions and back, world
 * poses through a parent, and a camera's mapping between world and screen. Each test builds its
 * input from plain numbers and compares the result with a value worked out independently or with
 * the way back. The tests share no state; vectors are compared by distance through AssertNear,
 * because float rounding rules out exact equality.
 */
using System.Numerics;
using Tovenrik.Runtime.Cameras;

namespace Tovenrik.Runtime.Tests.Core;

public class TransformAndCameraTests
{
    /// <summary>
    /// The row with x = 89 sits just short of 90 degrees, where yaw and roll become
    /// indistinguishable.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(10f, 200f, 350f)]
    [InlineData(89f, 10f, 0f)]
    [InlineData(300f, 120f, 15f)]
    public void EulerAnglesRoundTripAndFollowTheZThenXThenYOrder(float x, float y, float z)
    {
        var q = Rotation.Euler(x, y, z);
        // A quaternion product applies its right-hand factor first, so Y * X * Z turns about Z,
        // then X, then Y. Swapping factors changes the expected order.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Rotation.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Rotation.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Rotation.Deg2Rad);
        // q and -q are the same rotation, hence the absolute value. A dot product of 0.99999
        // allows about half a degree of difference.
        Assert.True(MathF.Abs(Quaternion.Dot(q, expected)) > 0.99999f);

        var back = Rotation.Euler(Rotation.ToEuler(q));
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f, $"{Rotation.ToEuler(q)}");
    }

    [Fact]
    public void WorldPoseComposesThroughParentsAndReparentingKeepsIt()
    {
        var scene = new Scene();
        var parent = scene.CreateObject("p");
        parent.Transform.LocalPosition = new Vector3(1, 2, 0);
        parent.Transform.LocalRotation = Rotation.Euler(0, 0, 90);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = scene.CreateObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        // Scale, then rotation, then translation: (1,0,0) doubles to (2,0,0), turns 90 degrees
        // about Z to (0,2,0), and moves by (1,2,0) to (1,4,0).
        AssertNear(new Vector3(1, 4, 0), child.Transform.Position);
        child.Transform.Position = new Vector3(0, 0, 0);
        // The inverse path: (0,0,0) less the parent's position is (-1,-2,0), turned back by 90
        // degrees is (-2,1,0), halved is (-1,0.5,0).
        AssertNear(new Vector3(-1, 0.5f, 0), child.Transform.LocalPosition);

        child.Transform.SetParent(null);
        AssertNear(Vector3.Zero, child.Transform.Position);
        // The child's own scale was 1 under a parent of 2, so keeping its world size means a local
        // scale of 2 once the parent is gone.
        AssertNear(new Vector3(2, 2, 2), child.Transform.LocalScale);
        Assert.Contains(child, scene.Roots);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void WorldToScreenAndScreenToRayAreInverses(int width, int height)
    {
        var scene = new Scene();
        scene.Screen.Width = width;
        scene.Screen.Height = height;
        var cam = scene.CreateObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 2, 12);
        // Half a turn makes the camera look down -Z, towards the plane z = 0 where the point lies.
        cam.Transform.EulerAngles = new Vector3(0, 180, 0);

        var world = new Vector3(1.5f, -0.5f, 0);
        var screen = cam.WorldToScreenPoint(world);
        Assert.InRange(screen.X, width / 2f, width); // +x is to the right on screen
        Assert.InRange(screen.Y, 0, height / 2f); // below the camera is below the middle
        // Z carries the depth along the view, 12 - 0 = 12, and ScreenToWorldPoint needs it to find
        // the point again.
        Assert.Equal(12f, screen.Z, 3);

        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // A screen point without depth gives just a ray, so the ray is cut with the plane z = 0 to
        // recover the point.
        var t = (0 - ray.Origin.Z) / ray.Direction.Z;
        AssertNear(world, ray.GetPoint(t), 1e-3f);
        AssertNear(world, cam.ScreenToWorldPoint(screen), 1e-3f);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
}
