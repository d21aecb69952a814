/*
 * Drops a sliding, spinning body that is locked to the XY plane onto the ground, and checks after
 * 200 steps (4 s) that its position is finite, at resting height and still at z = 0.
 */
using System.Numerics;
using Tovenrik.Runtime.Physics;

namespace Tovenrik.Runtime.Tests.Physics;

public class PlaneLockTests
{
    [Theory]
    [InlineData("sphere", false)]
    [InlineData("sphere", true)]
    [InlineData("box", false)]
    [InlineData("capsule", false)]
    public void ABodyLockedToThePlaneLandsAndRestsOnABox(string shape, bool continuous)
    {
        var scene = PhysicsFixture.NewScene();
        PhysicsFixture.Ground(scene);
        var o = scene.CreateObject("body");
        o.Transform.Position = new Vector3(0, 2, 0);
        switch (shape)
        {
            case "sphere":
                o.AddComponent<SphereCollider>().Radius = 0.4f;
                break;
            case "box":
                o.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.8f, 0.8f);
                break;
            // The capsule case comes here, as would any name not listed above.
            default:
                o.AddComponent<CapsuleCollider>().Radius = 0.3f;
                break;
        }

        var rb = o.AddComponent<RigidBody>();
        rb.Locks = BodyLocks.PlaneXY;
        rb.ContinuousCollision = continuous;
        rb.Velocity = new Vector3(2, 0, 0);
        rb.AngularVelocity = new Vector3(0, 0, 3);

        PhysicsFixture.Run(scene, 200);

        var p = o.Transform.Position;
        // Checked first so that a pose gone to NaN or infinity fails with the position in the
        // message.
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"pose went to {p}");
        // The ground's top is at y = 0, so a sphere or a flat box rests with its centre at 0.4 and
        // a capsule on its side at 0.3.
        Assert.InRange(p.Y, 0.2f, 0.6f);
        Assert.Equal(0f, p.Z, 3);
    }
}
