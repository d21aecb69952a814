using Tovenrik.Runtime.Platform;
using Tovenrik.Runtime;

namespace KitchenFling.Demos;

/// <summary>A demo scene that the app can run instead of the game (<c>--demo NAME</c>).</summary>
public interface IDemo
{
    /// <summary>The name given after --demo.</summary>
    string Name { get; }

    /// <summary>One line for the help text.</summary>
    string Description { get; }

    /// <summary>Builds the demo into the scene. <paramref name="headless"/> is true in a run without a window.</summary>
    void Build(Scene scene, bool headless, RunOptions run);
}
