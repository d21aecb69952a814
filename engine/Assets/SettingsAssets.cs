using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace KitchenFling.Engine;

/// <summary>Implemented by a settings asset class that wants a call once its fields were read.</summary>
public interface IAfterLoad
{
    void OnAfterLoad();
}

/// <summary>The outcome of loading a settings asset: a value, or an error that names the file and the fault.</summary>
public readonly record struct AssetResult<T>(T? Value, string? Error)
    where T : class
{
    public bool Ok => Value is not null;
}

/// <summary>
/// Settings assets by name: JSON files "NAME.json" shipped in the program's resources
/// (resources/settings beside the program), read into their classes (public fields and properties).
/// A file of the same name in <see cref="OverrideRoot"/> (the data folder's "settings" folder in the program) wins
/// over the shipped one, so a developer can change an asset without rebuilding.
/// </summary>
public static class SettingsAssets
{
    private static readonly JsonSerializerOptions Reflective = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    private static volatile JsonSerializerOptions options = Reflective;

    /// <summary>
    /// Reads the asset classes <paramref name="resolver"/> knows (a source-generated serializer context, say) through it,
    /// and every other class by reflection as before, with the same reading rules (public fields and properties,
    /// comments and trailing commas allowed, enumerations by name). A program calls it once at start-up, before the
    /// first load: reading by generated code spares the reflective set-up of each class at start.
    /// </summary>
    public static void UseTypeInfo(IJsonTypeInfoResolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        options = new JsonSerializerOptions(Reflective)
        {
            TypeInfoResolver = JsonTypeInfoResolver.Combine(resolver, new DefaultJsonTypeInfoResolver()),
        };
    }

    /// <summary>Reads every asset class by reflection again (tests).</summary>
    public static void UseReflectionOnly() => options = Reflective;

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
            using var stream = File.OpenRead(file);
            var value = JsonSerializer.Deserialize<T>(stream, options);
            if (value is null)
            {
                return new AssetResult<T>(null, $"settings asset '{name}' ({file}): the file holds null");
            }

            (value as IAfterLoad)?.OnAfterLoad();
            return new AssetResult<T>(value, null);
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? $"({line + 1},{(e.BytePositionInLine ?? 0) + 1})" : string.Empty;
            return new AssetResult<T>(null, $"settings asset '{name}' ({file}{where}): malformed JSON: {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return new AssetResult<T>(null, $"settings asset '{name}' ({file}): {e.Message}");
        }
    }
}
