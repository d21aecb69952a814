/*
 * Gathers the demos once into a list sorted by ordinal name, and finds one by name ignoring case,
 * giving null when none matches.
 */
namespace KitchenFling.Demos;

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
