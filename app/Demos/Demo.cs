using KitchenFling.Engine;

namespace KitchenFling.App.Demos;

/// <summary>A demo scene that the app can run instead of the game (<c>--demo NAME</c>).</summary>
public interface IDemo
{
    /// <summary>The name given after --demo.</summary>
    string Name { get; }

    /// <summary>One line for the help text.</summary>
    string Description { get; }

    /// <summary>Builds the demo into the scene. <paramref name="options"/> are the program's options.</summary>
    void Build(Scene scene, AppOptions options, RunOptions run);
}

/// <summary>Finds the demos of this program.</summary>
public static class DemoRegistry
{
    public static IReadOnlyList<IDemo> All { get; } = typeof(IDemo).Assembly.GetTypes()
        .Where(t => typeof(IDemo).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false } && t.GetConstructor(Type.EmptyTypes) is not null)
        .Select(t => (IDemo)Activator.CreateInstance(t)!)
        .Concat(ScreensDemo.All)
        .Concat(MarketingDemo.All)
        .OrderBy(d => d.Name, StringComparer.Ordinal)
        .ToArray();

    public static IDemo? Find(string name) => All.FirstOrDefault(d => string.Equals(d.Name, name, StringComparison.OrdinalIgnoreCase));
}

/// <summary>The plain scene that shows the loop is alive.</summary>
public sealed class SplashDemo : IDemo
{
    public string Name => "splash";

    public string Description => "a plain screen that shows the main loop is alive";

    public void Build(Scene scene, AppOptions options, RunOptions run) => scene.Drawing.Add(new SplashDrawer("Kitchen Fling"));
}
