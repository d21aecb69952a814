/*
 * Throws a ball at a thin wall without gravity and checks that each of the two gets exactly one
 * contact begin, that the ball does not pass and that the normal faces the ball.
 */
using System.Numerics;
using Tovenrik.Runtime.Physics;

namespace Tovenrik.Runtime.Tests.Physics;

public class ContinuousContactTests
{
    /// <summary>
    /// With steps of 0.02 s, speed 8 moves the ball 0.16 a step, less than the wall's 0.2. Speed 60
    /// moves it 1.2, enough to jump right over, so it is tried only with continuous collision on.
    /// </summary>
    [Theory]
    [InlineData(false, 8f)]
    [InlineData(true, 8f)]
    [InlineData(true, 60f)]
    public void AContactBeginsWhetherOrNotContinuousCollisionIsOn(bool continuous, float speed)
    {
        var scene = PhysicsFixture.NewScene(Vector3.Zero);
        var wall = scene.CreateObject("wall");
        wall.Transform.Position = new Vector3(3, 0, 0);
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 4, 4);
        var wallLog = wall.AddComponent<Recorder>();

        var ball = PhysicsFixture.Ball(scene, Vector3.Zero, radius: 0.3f);
        ball.ContinuousCollision = continuous;
        var ballLog = ball.Object.AddComponent<Recorder>();
        ball.Velocity = new Vector3(speed, 0, 0);

        PhysicsFixture.Run(scene, 60);

        Assert.Equal(1, ballLog.Count("collide wall"));
        Assert.Equal(1, wallLog.Count("collide ball"));
        Assert.True(ball.Transform.Position.X < 3f, "the ball stayed on its side of the wall");
        var normal = ballLog.Collisions[0].Contacts[0].Normal;
        Assert.True(normal.X < -0.9f, $"the normal points from the wall towards the ball, got {normal}");
    }
}
