/*
 * Checks how long debug lines live, by ticking a scene and reading the line count of the drawer
 * that belongs to it. A line without a duration is gone after the next tick; a timed one runs out
 * on the scaled or the unscaled clock. Nothing is rendered here, so expiry must not depend on
 * drawing.
 */
using System.Numerics;
using Tovenrik.Runtime.Rendering;

namespace Tovenrik.Runtime.Tests.Rendering;

public class DebugDrawTests
{
    [Fact]
    public void AZeroDurationLineLastsOneFrame()
    {
        var scene = new Scene();
        scene.Tick(1 / 60.0);
        var lines = DebugDraw.For(scene);
        lines.DrawLine(Vector3.Zero, Vector3.UnitX, Color.Red);
        Assert.Equal(1, lines.LineCount);
        scene.Tick(1 / 60.0);
        Assert.Equal(0, lines.LineCount);
    }

    [Theory]
    [InlineData(false, 1f, true)] // scaled time stands still at time scale 0: the line stays
    [InlineData(true, 1f, false)] // unscaled time goes on: the line expires
    [InlineData(false, 0.5f, false)]
    public void TimedLinesExpireOnTheirClock(bool unscaled, float timeScaleAfterAdding, bool expectStill)
    {
        var scene = new Scene();
        scene.Tick(1 / 60.0);
        var lines = DebugDraw.For(scene);
        lines.DrawLine(Vector3.Zero, Vector3.UnitY, Color.Green, duration: 1f, unscaledTime: unscaled);
        scene.Tick(0.5);
        Assert.Equal(1, lines.LineCount);

        // The row (false, 1f) becomes time scale 0 here, so its line stays at 0.5 of 1 second. At
        // scale 0.5 the ten ticks add 10 * 0.25 * 0.5 = 1.25 scaled seconds, well past the end.
        scene.Time.TimeScale = timeScaleAfterAdding == 1f && !unscaled ? 0f : timeScaleAfterAdding;
        for (var i = 0; i < 10; i++)
        {
            scene.Tick(0.25);
        }

        Assert.Equal(expectStill ? 1 : 0, lines.LineCount);
    }

    [Fact]
    public void LinesAddedEveryFrameWithoutDrawingDoNotPileUp()
    {
        var scene = new Scene();
        var lines = DebugDraw.For(scene);
        Assert.Contains(lines, scene.Drawing.WorldDrawers);
        for (var f = 0; f < 2000; f++)
        {
            scene.Tick(1 / 60.0);
            lines.DrawLine(Vector3.Zero, Vector3.One, Color.White);
            lines.DrawLine(Vector3.Zero, Vector3.One, Color.White, duration: 0.1f);
        }

        // At least the two lines added since the last tick are there; 0.1 s at 60 ticks a second
        // keeps about six timed ones more, out of 4000 added.
        Assert.InRange(lines.LineCount, 2, 10);
        var seen = new List<Color>();
        lines.ForEachLine((a, b, c) => seen.Add(c));
        Assert.Equal(lines.LineCount, seen.Count);
    }
}
