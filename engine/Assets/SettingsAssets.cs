using System.Text.Json.Serialization.Metadata;
using Tovenrik.Runtime.Assets.Reading;
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime.Storage;

namespace Tovenrik.Runtime.Assets;

/// <summary>
/// Settings assets by name: JSON files "NAME.json" shipped in the program's resources
/// (resources/settings beside the program), read into their classes (public fields and settable properties) by
/// <see cref="SettingsAssetReader"/> over System.Text.Json's serializer, whose remarks give the reading rules.
/// A file of the same name in <see cref="OverrideRoot"/> (the data folder's "settings" folder in the program) wins
/// over the shipped one, so a developer can change an asset without rebuilding.
/// </summary>
public static class SettingsAssets
{
    /// <summary>
    /// Folder the assets are read from: the current host's (<see cref="HostContext.AssetFolder"/>), else the program's
    /// resources. Setting it needs a host, so one program's or test's folder never becomes another's.
    /// </summary>
    public static string Root
    {
        get => HostContext.Current?.AssetFolder ?? HostContext.ShippedAssetFolder;
        set => HostContext.RequireCurrent("SettingsAssets.Root").AssetFolder = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// Folder whose assets win over those in <see cref="Root"/>, or null for none: the current host's
    /// (<see cref="HostContext.AssetOverrideFolder"/>; the program host's is the data folder's "settings"). Setting it
    /// needs a host.
    /// </summary>
    public static string? OverrideRoot
    {
        get => HostContext.Current?.AssetOverrideFolder;
        set => HostContext.RequireCurrent("SettingsAssets.OverrideRoot").AssetOverrideFolder = value;
    }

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

    /// <summary>
    /// Names the enumeration T as one that settings assets hold. A program compiled ahead of time to native code reads
    /// only the enumerations named so (it cannot make the reader of another at run time), so a library calls this for
    /// each enumeration its assets' classes hold, before it reads them; naming one twice is harmless.
    /// </summary>
    public static void ReadsEnumeration<T>()
        where T : struct, Enum => EnumReaders.Add<T>();

    /// <summary>True when <paramref name="type"/> was named with <see cref="ReadsEnumeration{T}"/> (for a library's own checks).</summary>
    public static bool IsNamedEnumeration(Type type) => EnumReaders.IsNamed(type);

    /// <summary>
    /// Reads the asset <paramref name="name"/> once and throws the result away, so that the serializer has built what
    /// it needs for T (its picture of each class, its compiled code) when <see cref="Load{T}"/> comes. A program starts
    /// it on the thread pool at the very beginning, while other start-up work runs; it has no effects (no warning
    /// lines, no <see cref="IAfterLoad"/> call) and a file that does not read is left for the real load to report.
    /// </summary>
    public static void Prepare<T>(string name, IJsonTypeInfoResolver? contract = null)
        where T : class
    {
        try
        {
            var file = PathOf(name);
            if (name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && File.Exists(file))
            {
                SettingsAssetReader.Read(SafeFile.ReadAllBytes(file), typeof(T), contract, []);
            }
        }
        catch (Exception e) when (e is SettingsAssetFault or IOException or UnauthorizedAccessException or NotSupportedException or InvalidOperationException)
        {
            // The load that follows reports it.
        }
    }

    /// <summary>
    /// Reads the asset <paramref name="name"/> into a new T, by reflection or through <paramref name="contract"/>: the
    /// serializer's contract for T generated at build time (a <c>JsonSerializerContext</c> of the asset's library),
    /// which spares start-up the reflection. A key that names no field of its class costs one warning line (the key,
    /// the file and the nearest field), written to the log and kept in <see cref="AssetResult{T}.Warnings"/>; the
    /// asset still loads.
    /// </summary>
    public static AssetResult<T> Load<T>(string name, IJsonTypeInfoResolver? contract = null)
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
            var unknown = new List<UnknownSettingsKey>();
            var value = (T)SettingsAssetReader.Read(SafeFile.ReadAllBytes(file), typeof(T), contract, unknown);
            (value as IAfterLoad)?.OnAfterLoad();
            var warnings = new List<string>(unknown.Count);
            foreach (var key in unknown)
            {
                var line = $"settings asset '{name}' ({file}{key.Position}): the key {key.Path} names no field of {key.ClassName} and is skipped"
                    + (key.Nearest is { } near ? $"; the nearest field is \"{near}\"" : "; no field has a name near it");
                Log.Warning(line);
                warnings.Add(line);
            }

            return new AssetResult<T>(value, null) { Warnings = warnings };
        }
        catch (SettingsAssetFault e)
        {
            return new AssetResult<T>(null, $"settings asset '{name}' ({file}({e.Line},{e.Column})): malformed JSON: {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or InvalidOperationException)
        {
            return new AssetResult<T>(null, $"settings asset '{name}' ({file}): {e.Message}");
        }
    }
}
