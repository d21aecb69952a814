using System.Globalization;
using System.Reflection;
using Tovenrik.Runtime;

namespace Tovenrik.MarketingSDK;

/// <summary>
/// The contract of a remote-configuration service adapter, with the shared work every adapter needs: finding
/// the definition fields, building their defaults, the '_'-joined array encoding and writing fetched values back
/// into the fields while loading is still running. Main thread only.
/// </summary>
public abstract class RemoteConfigPlatformBase : PlatformBase
{
    /// <summary>Separator of array elements in remote values.</summary>
    public const char ArraySeperatorChar = '_';

    /// <summary>
    /// Longest remote value taken: a remote-configuration template holds at most 1,000,000 value characters in all
    /// (Firebase Remote Config's limits), so no single value of a real template is longer. A longer one is refused.
    /// </summary>
    public const int MaxRemoteValueLength = 1_000_000;

    private readonly HashSet<string> _fetchedKeys = new(StringComparer.Ordinal);

    /// <summary>Stores the host component and the settings asset.</summary>
    protected RemoteConfigPlatformBase(Component monoHandler, Settings settings)
        : base(monoHandler, settings)
    {
    }

    /// <summary>Raised when a fetch attempt finished (successfully or not) while loading was still running.</summary>
    public event Action? OnRemoteFetched;

    /// <summary>A fetch attempt finished while loading was still running.</summary>
    public bool IsRemoteFetched { get; private set; }

    /// <summary>The game declared loading completed; fetched values are no longer written.</summary>
    public bool IsLoadingCompleted { get; private set; }

    /// <summary>Keys whose field holds a fetched value rather than its compiled-in default.</summary>
    public IReadOnlyCollection<string> FetchedKeys => _fetchedKeys;

    /// <summary>Hook for passing session facts to the service; <paramref name="firstSessionTime"/> is the yyMMddHHmm stamp. The base does nothing.</summary>
    public virtual void SetUserProperties(bool isFirstSession, long firstSessionTime, string lastExperimentID)
    {
    }

    /// <summary>Starts the service: register the defaults, start a fetch, then call <see cref="PlatformBase.InitializeFinished"/>.</summary>
    public abstract void Initialize(bool dataSharable);

    /// <summary>The user's data-sharing consent changed.</summary>
    public abstract void DataSharableChanged(bool dataSharable);

    /// <summary>Freezes the fields: from now on fetched values are discarded.</summary>
    public void SetLoadingCompleted() => IsLoadingCompleted = true;

    /// <summary>
    /// Every type of every loaded module, in load and declaration order, that is a public top-level static class
    /// carrying <paramref name="attributeType"/> (inherited attributes count).
    /// </summary>
    public static List<Type> GetStaticTypesWithAttribute(Type attributeType)
    {
        ArgumentNullException.ThrowIfNull(attributeType);
        var found = new List<Type>();
        var home = attributeType.Assembly;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            // A module can only apply the attribute when it is the attribute's own or references it; walking the
            // types of every other module (the runtime's among them) would load thousands of types for nothing.
            if (!AssemblyReferences.MayUse(assembly, home))
            {
                continue;
            }

            foreach (var type in TypesOf(assembly))
            {
                if (type.IsPublic && type.IsAbstract && type.IsSealed && type.IsDefined(attributeType, inherit: true))
                {
                    found.Add(type);
                }
            }
        }

        return found;
    }

    /// <summary>The public static fields of every definition class, in discovery and declaration order (constants and read-only fields left out).</summary>
    public static List<FieldInfo> GetDefinitionFields()
    {
        var fields = new List<FieldInfo>();
        foreach (var type in GetStaticTypesWithAttribute(typeof(RemoteConfigDefinitionClassAttribute)))
        {
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Static))
            {
                if (!field.IsLiteral && !field.IsInitOnly)
                {
                    fields.Add(field);
                }
            }
        }

        return fields;
    }

    /// <summary>
    /// The defaults to register with the service, keyed by field name: arrays as their '_'-joined text, bools as
    /// the integer 1 or 0, texts as themselves ("" for none), other values unchanged. A duplicate name keeps the
    /// first field's default and logs an error.
    /// </summary>
    public static Dictionary<string, object> GetDefaultValuesDictionary(IEnumerable<FieldInfo> fields)
    {
        var defaults = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var field in fields)
        {
            var type = field.FieldType;
            object value = type.IsArray ? GetArrayDefaultData(field)
                : type == typeof(bool) ? ((bool)field.GetValue(null)! ? 1 : 0)
                : type == typeof(string) ? (string?)field.GetValue(null) ?? string.Empty
                : field.GetValue(null) ?? string.Empty;
            if (!defaults.TryAdd(field.Name, value))
            {
                SDKLog.Error("Remote config has duplicate field named -> " + field.Name, nameof(GetDefaultValuesDictionary));
            }
        }

        return defaults;
    }

    /// <summary>The field's array joined with '_' in the invariant culture; the empty text when it holds none.</summary>
    public static string GetArrayDefaultData(FieldInfo field)
    {
        var value = field.GetValue(null);
        return value switch
        {
            bool[] b => string.Join(ArraySeperatorChar, b.Select(static x => x ? "1" : "0")),
            int[] i => string.Join(ArraySeperatorChar, i.Select(static x => x.ToString(CultureInfo.InvariantCulture))),
            float[] f => string.Join(ArraySeperatorChar, f.Select(static x => x.ToString("G7", CultureInfo.InvariantCulture))),
            string[] s => string.Join(ArraySeperatorChar, s.Select(static x => (x ?? string.Empty).Trim())),
            _ => string.Empty,
        };
    }

    /// <summary>
    /// Parses a '_'-joined remote text into an array of the field's element type (bool, int, float or string).
    /// Empty text gives an empty array; an unsupported element type gives null. A piece that does not parse
    /// throws <see cref="FormatException"/> or <see cref="OverflowException"/>.
    /// </summary>
    public static Array? ParseArrayData(FieldInfo field, string? text)
    {
        var element = field.FieldType.GetElementType();
        if (string.IsNullOrEmpty(text))
        {
            return element == typeof(bool) ? Array.Empty<bool>()
                : element == typeof(int) ? Array.Empty<int>()
                : element == typeof(float) ? Array.Empty<float>()
                : element == typeof(string) ? Array.Empty<string>()
                : null;
        }

        var pieces = text.Split(ArraySeperatorChar);
        if (element == typeof(bool))
        {
            return pieces.Select(static p => ParseLong(p) == 1).ToArray();
        }

        if (element == typeof(int))
        {
            return pieces.Select(static p => checked((int)ParseLong(p))).ToArray();
        }

        if (element == typeof(float))
        {
            return pieces.Select(static p => float.Parse(GenericUtilities.RemoveWhitespace(p), NumberStyles.Float, CultureInfo.InvariantCulture)).ToArray();
        }

        if (element == typeof(string))
        {
            return pieces.Select(static p => p.Trim()).ToArray();
        }

        return null;
    }

    /// <summary>
    /// Converts one fetched remote text to the field's type: bool and int are read as 64-bit integers (true exactly
    /// when 1; an int outside 32 bits fails), float as an invariant-culture number, string unchanged, arrays by
    /// <see cref="ParseArrayData"/>. Returns false when the text does not parse into the type.
    /// </summary>
    public static bool TryConvertRemoteValue(FieldInfo field, string text, out object? value)
    {
        var type = field.FieldType;
        try
        {
            value = type == typeof(bool) ? ParseLong(text) == 1
                : type == typeof(int) ? checked((int)ParseLong(text))
                : type == typeof(float) ? float.Parse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture)
                : type == typeof(string) ? text
                : type.IsArray ? ParseArrayData(field, text)
                : null;
            return value is not null;
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            value = null;
            return false;
        }
    }

    /// <summary>
    /// The end of a fetch attempt. Unless loading already completed: writes each field whose key
    /// <paramref name="fetchedValue"/> answers (null = the service holds no value for it; a value that does not
    /// parse into the field's type keeps the field as it is and logs the key, the value and the type), then
    /// raises <see cref="OnRemoteFetched"/>. A value longer than <see cref="MaxRemoteValueLength"/> is refused the same way,
    /// its message quoting only its start. Pass null values for a failed fetch. After loading completed nothing happens.
    /// </summary>
    protected void FetchFinished(IReadOnlyList<FieldInfo> fields, Func<string, string?>? fetchedValue)
    {
        if (IsLoadingCompleted)
        {
            return;
        }

        if (fetchedValue is not null)
        {
            WriteFetchedValues(fields, fetchedValue);
        }

        RemoteFetched();
    }

    /// <summary>Writes fetched values into the fields (see <see cref="FetchFinished"/>); does nothing once loading completed.</summary>
    protected void WriteFetchedValues(IReadOnlyList<FieldInfo> fields, Func<string, string?> fetchedValue)
    {
        foreach (var field in fields)
        {
            if (IsLoadingCompleted)
            {
                return;
            }

            var text = fetchedValue(field.Name);
            if (text is null)
            {
                continue;
            }

            if (text.Length > MaxRemoteValueLength)
            {
                SDKLog.Error(
                    string.Create(CultureInfo.InvariantCulture, $"Remote value for key '{field.Name}' is refused: {text.Length:N0} characters, over the {MaxRemoteValueLength:N0} a template holds ('{GenericUtilities.Excerpt(text)}'); the field keeps its value."),
                    nameof(WriteFetchedValues));
                continue;
            }

            if (TryConvertRemoteValue(field, text, out var value))
            {
                field.SetValue(null, value);
                _fetchedKeys.Add(field.Name);
            }
            else
            {
                SDKLog.Error(
                    "Remote value for key '" + field.Name + "' : '" + GenericUtilities.Excerpt(text) + "' does not parse as " + TypeWord(field.FieldType) + "; the field keeps its value.",
                    nameof(WriteFetchedValues));
            }
        }
    }

    /// <summary>Marks a fetch attempt finished, then raises <see cref="OnRemoteFetched"/>.</summary>
    protected void RemoteFetched()
    {
        IsRemoteFetched = true;
        OnRemoteFetched?.Invoke();
    }

    private static long ParseLong(string text) =>
        long.Parse(GenericUtilities.RemoveWhitespace(text), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    private static string TypeWord(Type t) =>
        t == typeof(bool) ? "bool" : t == typeof(int) ? "int" : t == typeof(float) ? "float" : t == typeof(string) ? "string"
        : t.IsArray ? TypeWord(t.GetElementType()!) + "[]" : t.Name;

    private static Type[] TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(static t => t is not null).ToArray()!;
        }
    }
}
