using Tovenrik.Runtime.Storage;

namespace Tovenrik.Runtime.Assets;

/// <summary>
/// Settings assets by name: JSON files "NAME.json" shipped in the program's resources
/// (resources/settings beside the program), read into their classes (public fields and settable properties) by
/// <see cref="SettingsAssetReader"/>, whose remarks give the reading rules.
/// A file of the same name in <see cref="OverrideRoot"/> (the data folder's "settings" folder in the program) wins
/// over the shipped one, so a developer can change an asset without rebuilding.
/// </summary>
public static class SettingsAssets
{
    /// <summary>Folder the assets are read from; tests point it elsewhere.</summary>
    public static string Root { get; set; } = Path.Combine(AppContext.BaseDirectory, "resources", "settings");

    /// <summary>Folder whose assets win over those in <see cref="Root"/>; null for none.</summary>
    public static string? OverrideRoot { get; set; }

    /// <summary>The file the asset <paramref name="name"/> is read from: the override when it exists, else the shipped one.</summary>
    public static string PathOf(string name)
    {
        if (OverrideRoot is { } over)
        {
            var overridden = Path.Combine(over, name + ".json");
            if (File.Exists(overridden))
            {
                return overridden;
            }
        }

        return Path.Combine(Root, name + ".json");
    }

    /// <summary>Reads the asset <paramref name="name"/> into a new T.</summary>
    public static AssetResult<T> Load<T>(string name)
        where T : class
    {
        if (name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Contains("..", StringComparison.Ordinal))
        {
            return new AssetResult<T>(null, $"settings asset '{name}': not a valid asset name");
        }

        var file = PathOf(name);
        if (!File.Exists(file))
        {
            return new AssetResult<T>(null, $"settings asset '{name}' ({file}): file not found");
        }

        try
        {
            var value = (T)SettingsAssetReader.Read(SafeFile.ReadAllBytes(file), typeof(T));
            (value as IAfterLoad)?.OnAfterLoad();
            return new AssetResult<T>(value, null);
        }
        catch (SettingsAssetFault e)
        {
            return new AssetResult<T>(null, $"settings asset '{name}' ({file}({e.Line},{e.Column})): malformed JSON: {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return new AssetResult<T>(null, $"settings asset '{name}' ({file}): {e.Message}");
        }
    }
}
