using Tovenrik.Runtime.Platform;
using Tovenrik.Runtime;

namespace KitchenFling.Demos;

/// <summary>The plain scene that shows the loop is alive.</summary>
public sealed class SplashDemo : IDemo
{
    public string Name => "splash";

    public string Description => "a plain screen that shows the main loop is alive";

    public void Build(Scene scene, bool headless, RunOptions run) => scene.Drawing.Add(new SplashDrawer("Kitchen Fling"));
}
