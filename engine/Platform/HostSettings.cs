namespace Tovenrik.Runtime.Platform;

/// <summary>
/// What the program tells the engine about itself: names the engine shows or files things under, so the engine
/// carries none of its own.
/// </summary>
/// <param name="ProductName">The product's name as players see it (device facts, reports).</param>
/// <param name="DataFolderName">Name of the per-user data folder on Linux (under <c>$XDG_DATA_HOME</c>); on Windows and
/// macOS the product name without spaces is used, as those systems' own programs do.</param>
/// <param name="DataDirVariable">Environment variable that moves the data folder.</param>
/// <param name="WindowTitle">Title of the window.</param>
public sealed record HostSettings(string ProductName, string DataFolderName, string DataDirVariable, string WindowTitle)
{
    /// <summary>The data folder's name on Windows and macOS: the product name without spaces.</summary>
    public string DesktopFolderName => string.Concat(ProductName.Where(c => !char.IsWhiteSpace(c)));
}
