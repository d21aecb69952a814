namespace KitchenFling.Ship.Tests;

/// <summary>The getting-started page of each library under docs/getting-started, which is also its package's README.</summary>
internal static class GettingStartedPages
{
    private static readonly Dictionary<string, string> Pages = new(StringComparer.Ordinal)
    {
        ["Tovenrik.Runtime"] = "runtime.md",
        ["Tovenrik.Utilities"] = "utilities.md",
        ["Tovenrik.Widgets"] = "widgets.md",
        ["Tovenrik.Services"] = "services.md",
        ["Tovenrik.Marketing"] = "marketing.md",
        ["Tovenrik.Marketing.Adapters"] = "adapters.md",
    };

    /// <summary>The page of the package <paramref name="id"/>.</summary>
    public static string PageOf(string id) => Path.Combine(Repository.Root, "docs", "getting-started", Pages[id]);
}
