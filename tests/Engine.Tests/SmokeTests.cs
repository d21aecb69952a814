/*
 * Ticks a scene without objects once and expects a frame count of one.
 */
namespace KitchenFling.Engine.Tests;

public class SmokeTests
{
    [Fact]
    public void EmptySceneTicks()
    {
        var scene = new Scene();
        scene.Tick(1 / 60.0);
        Assert.Equal(1, scene.Time.FrameCount);
    }
}
