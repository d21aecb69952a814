namespace KitchenFling.Ship.Tests;

/// <summary>The libraries this repository ships as packages: each package's id is its assembly's name.</summary>
internal static class ShippedLibraries
{
    /// <summary>Package ids, in the order they stand on each other.</summary>
    public static readonly string[] AssemblyNames =
    [
        "Tovenrik.Runtime",
        "Tovenrik.Utilities",
        "Tovenrik.Widgets",
        "Tovenrik.Services",
        "Tovenrik.Marketing",
        "Tovenrik.Marketing.Adapters",
    ];

    /// <summary>Each package's own packages of this repository, as their projects reference them.</summary>
    public static readonly Dictionary<string, string[]> Dependencies = new(StringComparer.Ordinal)
    {
        ["Tovenrik.Runtime"] = [],
        ["Tovenrik.Utilities"] = ["Tovenrik.Runtime"],
        ["Tovenrik.Widgets"] = ["Tovenrik.Runtime"],
        ["Tovenrik.Services"] = ["Tovenrik.Runtime"],
        ["Tovenrik.Marketing"] = ["Tovenrik.Runtime"],
        ["Tovenrik.Marketing.Adapters"] = ["Tovenrik.Runtime", "Tovenrik.Marketing", "Tovenrik.Services"],
    };
}
