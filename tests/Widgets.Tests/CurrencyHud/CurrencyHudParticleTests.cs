/*
 * Steps a single CurrencyHudParticle by hand and checks its motion against figures worked out from
 * the frame length. MakeParticle puts an image object into the rig's scene and wraps it with a
 * seeded Random, so the scatter is repeatable. A test then calls StartAnimation, which sets the
 * launch velocity, and runs Update(Dt) itself where it needs motion. Between them they cover
 * braking, homing, landing and the spread of launch directions.
 */
using System.Numerics;
using Tovenrik.Runtime.UI;
using Tovenrik.Widgets.CurrencyHud;

namespace Tovenrik.Widgets.Tests.CurrencyHud;

public class CurrencyHudParticleTests
{
    private const float Dt = (float)WidgetRig.Frame;

    private readonly WidgetRig _rig = new();

    private CurrencyHudParticle MakeParticle(float acceleration = 25f, float maxSpeed = 2000f, int seed = 3)
    {
        var o = WidgetRig.MakeRectObject("Copy", null, new Vector2(64f, 32f));
        var image = o.AddComponent<Image>();
        _rig.Scene.Add(o, _rig.Root);
        return new CurrencyHudParticle(image, acceleration, maxSpeed, new Random(seed));
    }

    [Theory]
    [InlineData(6f)]
    [InlineData(30f)]
    [InlineData(100f)] // brake x dt above 1: the copy stops at once
    public void TheScatterBrakesAtItsRateAndKeepsItsDirection(float brake)
    {
        var p = MakeParticle();
        p.StartAnimation(1, new Vector2(10f, 20f), Vector2.Zero, 2000f, brake, 0.5f);
        var v0 = p.Velocity;
        Assert.InRange(v0.Length(), 0f, 2000f);
        _rig.Tick();
        p.Update(Dt);
        // A brake of 6 leaves 1 - 6/64 = 0.90625 of the velocity after one frame; 100 gives
        // 1.5625, clamped to 1, so the copy stops instead of reversing. The position checks use
        // the braked velocity, so braking must come before the move.
        var expected = v0 * (1f - Math.Clamp(brake * Dt, 0f, 1f));
        Assert.Equal(expected.X, p.Velocity.X, 3);
        Assert.Equal(expected.Y, p.Velocity.Y, 3);
        Assert.Equal(10f + (expected.X * Dt), p.Position.X, 3);
        Assert.Equal(20f + (expected.Y * Dt), p.Position.Y, 3);
        Assert.True(p.IsActive);
    }

    [Fact]
    public void HomingAddsTheAccelerationOncePerFrameUpToTheSpeedLimit()
    {
        var p = MakeParticle(acceleration: 25f, maxSpeed: 100f);
        p.StartAnimation(1, new Vector2(0f, 300f), Vector2.Zero, 0f, 6f, 0f);
        Assert.False(p.IsBurstActive);
        var speeds = new List<float>();
        for (var i = 0; i < 6; i++)
        {
            p.Update(Dt);
            speeds.Add(p.Velocity.Length());
            Assert.Equal(0f, p.Velocity.X, 4);
            Assert.True(p.Velocity.Y < 0f);
        }

        Assert.Equal(new[] { 25f, 50f, 75f, 100f, 100f, 100f }, speeds);
        // The six speeds add up to 450, which at 1/64 s a frame moves the copy by 7.03, from 300
        // to about 292.97.
        Assert.Equal(300f - ((25f + 50f + 75f + 300f) * Dt), p.Position.Y, 3);
    }

    [Fact]
    public void ACopyLandsOnTheFrameItPassesItsDestinationAndReportsItsAmount()
    {
        var p = MakeParticle(acceleration: 2000f, maxSpeed: 2000f);
        var landed = new List<int>();
        p.OnMovementFinished += landed.Add;
        p.StartAnimation(7, new Vector2(-100f, 0f), Vector2.Zero, 0f, 6f, 0f);
        var frames = 0;
        // IsActive is tested first, so landing ends the loop without another increment; the limit
        // of 100 only stops a copy that never lands.
        while (p.IsActive && frames++ < 100)
        {
            p.Update(Dt);
        }

        // 2000 per second is 31.25 per frame: the fourth frame takes it past 0 from -100.
        Assert.Equal(4, frames);
        Assert.True(p.Position.X > 0f);
        Assert.Equal(new[] { 7 }, landed);
        Assert.Equal(0f, p.Image.Color.A);
        // A further Update after landing must not report the amount again.
        p.Update(Dt);
        Assert.Single(landed);
    }

    [Fact]
    public void ScatterDirectionsAreEvenOverTheSphereSeenFromAbove()
    {
        var p = MakeParticle(seed: 11);
        const int n = 4000;
        var slow = 0;
        var sum = Vector2.Zero;
        var quadrants = new int[4];
        for (var i = 0; i < n; i++)
        {
            // Relaunching with no Update in between exposes the launch velocity before any
            // braking.
            p.StartAnimation(1, Vector2.Zero, Vector2.Zero, 1f, 6f, 0.5f);
            var v = p.Velocity;
            Assert.InRange(v.Length(), 0f, 1.0001f);
            sum += v;
            slow += v.Length() < 0.5f ? 1 : 0;
            // The signs pick the slot: negative X adds 1, negative Y adds 2, so (-, -) counts in
            // slot 3.
            quadrants[(v.X >= 0 ? 0 : 1) + (v.Y >= 0 ? 0 : 2)]++;
        }

        // A point even on the unit sphere lies within 0.5 of the axis with chance 1 - sqrt(0.75) = 0.134
        // (an even disc would give 0.25, a circle 0).
        Assert.InRange(slow / (double)n, 0.11, 0.16);
        Assert.InRange((sum / n).Length(), 0f, 0.03f);
        Assert.All(quadrants, q => Assert.InRange(q, n / 4 * 0.9, n / 4 * 1.1));
    }
}
