using System.Numerics;
using Tovenrik.Runtime.Physics;
using static Tovenrik.Runtime.Tests.Physics.PhysicsFixture;

namespace Tovenrik.Runtime.Tests.Physics;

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
    private static ulong ScriptedThrow(Vector3 fling, Vector3 spin) => PoseHash.Of(ThrowScene(fling, spin, withRock: true));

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
