using System.Text.RegularExpressions;

namespace KitchenFling.Ship.Tests;

/// <summary>Facts about the checkout the tests run in.</summary>
internal static partial class Repository
{
    /// <summary>The repository's top folder (where the solution is).</summary>
    public static string Root { get; } = FindRoot();

    /// <summary>The packages' version as Directory.Build.props sets it.</summary>
    public static string Version
    {
        get
        {
            var props = File.ReadAllText(Path.Combine(Root, "Directory.Build.props"));
            var m = VersionProperty().Match(props);
            return m.Success ? m.Groups[1].Value : throw new InvalidOperationException("Directory.Build.props sets no TovenrikVersion");
        }
    }

    private static string FindRoot()
    {
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d is not null && !File.Exists(Path.Combine(d.FullName, "KitchenFling.slnx")))
        {
            d = d.Parent;
        }

        return d?.FullName ?? throw new InvalidOperationException("repository root not found");
    }

    [GeneratedRegex("<TovenrikVersion>([^<]+)</TovenrikVersion>")]
    private static partial Regex VersionProperty();
}
