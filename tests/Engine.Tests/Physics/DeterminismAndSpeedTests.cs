using System.Numerics;
using static KitchenFling.Engine.Tests.Physics.PhysicsFixture;

namespace KitchenFling.Engine.Tests.Physics;

public class DeterminismAndSpeedTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FastSphereDoesNotTunnelThroughAThinWallWithContinuousCollision(bool continuous)
    {
        var scene = NewScene(Vector3.Zero);
        var wall = scene.CreateObject("blade");
        wall.Transform.Position = new Vector3(5, 0, 0);
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 4, 4);
        var ball = Ball(scene, Vector3.Zero, radius: 0.2f);
        ball.ContinuousCollision = continuous;
        ball.AddForce(new Vector3(150, 0, 0), ForceMode.VelocityChange);
        Run(scene, 10);
        if (continuous)
        {
            Assert.True(ball.Transform.Position.X < 5f, $"stopped at {ball.Transform.Position.X}");
        }
        else
        {
            // Without it the sphere jumps 3 units a step and passes the 0.1 unit blade: the test above means something.
            Assert.True(ball.Transform.Position.X > 5f, $"at {ball.Transform.Position.X}");
        }
    }

    /// <summary>A small level: ground, a stack of mixed shapes, and a compound body flung at it.</summary>
    private static ulong ScriptedThrow(Vector3 fling, Vector3 spin)
    {
        var scene = NewScene();
        Ground(scene);
        for (var i = 0; i < 4; i++)
        {
            var box = scene.CreateObject($"crate{i}");
            box.Transform.Position = new Vector3(4, 0.5f + i, 0);
            box.AddComponent<BoxCollider>();
            box.AddComponent<RigidBody>().Mass = 2f;
        }

        var barrel = scene.CreateObject("barrel");
        barrel.Transform.Position = new Vector3(6, 1, 0);
        barrel.AddComponent<CapsuleCollider>();
        barrel.AddComponent<RigidBody>();
        var rock = scene.CreateObject("rock");
        rock.Transform.Position = new Vector3(5, 5, 0.2f);
        rock.AddComponent<ConvexHullCollider>();
        rock.AddComponent<RigidBody>();

        var player = scene.CreateObject("player");
        player.Transform.Position = new Vector3(-3, 1, 0);
        player.AddComponent<SphereCollider>().Radius = 0.4f;
        var head = scene.CreateObject("head", player.Transform);
        head.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        head.AddComponent<SphereCollider>().Radius = 0.3f;
        var rb = player.AddComponent<RigidBody>();
        rb.Locks = BodyLocks.PlaneXY;
        rb.ContinuousCollision = true;

        Run(scene, 10);
        rb.AddForce(fling);
        rb.AddTorque(spin, ForceMode.Impulse);
        Run(scene, 300);

        return PoseHash.Of(scene);
    }

    [Fact]
    public void ScriptedThrowGivesTheSamePosesEveryRun()
    {
        var fling = new Vector3(900, 300, 0);
        var spin = new Vector3(0, 0, -2);
        var first = ScriptedThrow(fling, spin);
        var second = ScriptedThrow(fling, spin);
        Assert.Equal(first, second);

        // The hash does depend on the throw.
        Assert.NotEqual(first, ScriptedThrow(fling * 1.01f, spin));
    }
}
