using System.Diagnostics.CodeAnalysis;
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

/// <summary>Finds the demos of this program.</summary>
public static class DemoRegistry
{
    public static IReadOnlyList<IDemo> All { get; } = OwnTypes.CreateEach<IDemo>(t => !t.IsInterface)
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

    public void Build(Scene scene, bool headless, RunOptions run) => scene.Drawing.Add(new SplashDrawer("Kitchen Fling"));
}

/// <summary>Finds types of this program by looking through its own assembly.</summary>
internal static class OwnTypes
{
    /// <summary>
    /// One instance of each concrete type of this program's assembly that is a <typeparamref name="T"/>, has a public
    /// parameterless constructor and passes <paramref name="accept"/>, in the assembly's order.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "The program's own assembly is never trimmed (TrimMode partial trims the framework only), so all its types are there.")]
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "As above: the constructors of the program's own types are kept.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "As above: the constructors of the program's own types are kept.")]
    public static List<T> CreateEach<T>(Func<Type, bool> accept)
        where T : class
    {
        var made = new List<T>();
        foreach (var t in typeof(T).Assembly.GetTypes())
        {
            if (typeof(T).IsAssignableFrom(t) && !t.IsAbstract && accept(t) && t.GetConstructor(Type.EmptyTypes) is not null)
            {
                made.Add((T)Activator.CreateInstance(t)!);
            }
        }

        return made;
    }
}
