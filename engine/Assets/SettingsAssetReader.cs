using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Tovenrik.Runtime.Assets.Reading;
using Tovenrik.Runtime.Json;

namespace Tovenrik.Runtime.Assets;

/// <summary>
/// Reads a settings asset's JSON text into a new object of its class with System.Text.Json's serializer: through a
/// source-generated contract where the asset's library gives one (no reflection at start-up), else by reflection.
/// The rules:
/// <list type="bullet">
/// <item>UTF-8, comments skipped and trailing commas allowed (<see cref="JsonText"/>); one JSON value per file, nested
/// at most 64 deep.</item>
/// <item>Public instance fields (not read-only ones) and public settable properties are written; get-only properties
/// and non-public members never are. Keys match member names exactly (case-sensitive); an unknown key is skipped with
/// its whole value and reported (<see cref="UnknownSettingsKey"/>, with the nearest member name); members the text
/// does not name keep the class's defaults; of a repeated key the last wins.</item>
/// <item>A nested object (a class or struct with a public parameterless constructor), a list (<c>List&lt;T&gt;</c> and
/// its interfaces), an array (<c>T[]</c>) or a dictionary with text keys is made new and replaces the default.</item>
/// <item>null sets a reference-type or <c>Nullable&lt;T&gt;</c> member to null and is refused for other value types.</item>
/// <item>Whole-number types take only whole numbers within their range; <c>float</c>, <c>double</c> and
/// <c>decimal</c> any JSON number whose value is finite in the type (1e39 is no float); numbers are never read from
/// texts, nor texts from numbers; <c>bool</c> only true or false; <c>char</c> a text of one character.</item>
/// <item>Enumerations take a member name (exactly, else ignoring case; "A, B" combines names), an integer as a number
/// or as a text; an unknown name is refused.</item>
/// <item>A member marked <see cref="SettingsValueReaderAttribute"/> is read by its own <see cref="ISettingsValueReader"/>.</item>
/// </list>
/// Every fault is a <see cref="SettingsAssetFault"/> with the member's JSON path and the place of the offending token.
/// What the serializer learns of a type is kept per type for the life of the process.
/// </summary>
internal static class SettingsAssetReader
{
    private static readonly Lock Gate = new();
    private static readonly Dictionary<IJsonTypeInfoResolver, JsonSerializerOptions> ByContract = new(ReferenceEqualityComparer.Instance);
    private static JsonSerializerOptions? _reflective;

    /// <summary>Reads <paramref name="utf8"/> (UTF-8 JSON, a byte-order mark allowed) into a new <paramref name="type"/>, by reflection.</summary>
    /// <exception cref="SettingsAssetFault">The text is not JSON, or does not fit the type; says where and what.</exception>
    public static object Read(ReadOnlySpan<byte> utf8, Type type) => Read(utf8.ToArray(), type, null, null);

    /// <summary>
    /// Reads <paramref name="utf8"/> into a new <paramref name="type"/>, through <paramref name="contract"/> (a
    /// source-generated context) for the types it knows and by reflection for the rest; adds the keys that name no
    /// member to <paramref name="unknownKeys"/> when given.
    /// </summary>
    /// <exception cref="SettingsAssetFault">The text is not JSON, or does not fit the type; says where and what.</exception>
    public static object Read(ReadOnlyMemory<byte> utf8, Type type, IJsonTypeInfoResolver? contract, List<UnknownSettingsKey>? unknownKeys)
    {
        utf8 = JsonText.WithoutByteOrderMark(utf8);
        try
        {
            JsonText.Check(utf8);
        }
        catch (JsonTextException e)
        {
            throw new SettingsAssetFault("$", e.Position, e.Message, e);
        }

        var options = OptionsFor(contract);
        var info = options.GetTypeInfo(type);
        object? value;
        try
        {
            value = JsonSerializer.Deserialize(utf8.Span, info);
        }
        catch (JsonException e)
        {
            throw Explain(utf8, e, options, type);
        }
        catch (NotSupportedException e)
        {
            throw Explain(utf8, new JsonException(e.Message, PathIn(e.Message), null, null, e), options, type);
        }

        if (value is null)
        {
            using var text = JsonText.Parse(utf8);
            throw new SettingsAssetFault("$", text.PositionOf(text.Root), $"expected {SettingsTokens.Expected(type)}, found null");
        }

        if (unknownKeys is not null)
        {
            using var text = JsonText.Parse(utf8);
            FindUnknownKeys(text, text.Root, info, "$", unknownKeys);
        }

        return value;
    }

    /// <summary>The serializer's options for the reading rules, with <paramref name="contract"/> in front of reflection.</summary>
    private static JsonSerializerOptions OptionsFor(IJsonTypeInfoResolver? contract)
    {
        lock (Gate)
        {
            if (contract is null)
            {
                return _reflective ??= Make(null);
            }

            if (!ByContract.TryGetValue(contract, out var options))
            {
                options = Make(contract);
                ByContract[contract] = options;
            }

            return options;
        }

        static JsonSerializerOptions Make(IJsonTypeInfoResolver? contract)
        {
            IJsonTypeInfoResolver resolver = contract is null
                ? new DefaultJsonTypeInfoResolver()
                : JsonTypeInfoResolver.Combine(contract, new DefaultJsonTypeInfoResolver());
            var options = new JsonSerializerOptions
            {
                IncludeFields = true,
                ReadCommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
                MaxDepth = JsonText.MaxDepth,
                PropertyNameCaseInsensitive = false,
                NumberHandling = JsonNumberHandling.Strict,
                Converters = { new SettingsConverterFactory() },
                TypeInfoResolver = resolver.WithAddedModifier(SettingsAssetRules.Apply),
            };
            options.MakeReadOnly();
            return options;
        }
    }

    /// <summary>A fault the serializer raised, as a positioned fault with the member's path.</summary>
    private static SettingsAssetFault Explain(ReadOnlyMemory<byte> utf8, JsonException e, JsonSerializerOptions options, Type type)
    {
        var path = string.IsNullOrEmpty(e.Path) ? "$" : e.Path;
        if (e is SettingsValueFault refused)
        {
            if (refused.Offset >= 0)
            {
                return new SettingsAssetFault(path, PositionAt(utf8, refused.Offset), refused.Detail, e);
            }

            return Locate(utf8, path, refused.Detail, options, type, e, describe: false);
        }

        if (e.InnerException is JsonException || e.GetType() != typeof(JsonException))
        {
            // The text itself is broken where the serializer stood.
            var syntax = JsonText.Explain(utf8, e);
            return new SettingsAssetFault(path, syntax.Position, syntax.Message, e);
        }

        var own = e.Message;
        var cut = own.IndexOf(" Path: ", StringComparison.Ordinal);
        return Locate(utf8, path, cut > 0 ? own[..cut] : own, options, type, e, describe: true);
    }

    /// <summary>
    /// A fault found at <paramref name="path"/> without a place: the value at that path in the parsed text gives the
    /// place and, with <paramref name="describe"/>, the words (what the member's type expects and what was found).
    /// </summary>
    private static SettingsAssetFault Locate(ReadOnlyMemory<byte> utf8, string path, string what, JsonSerializerOptions options, Type type, Exception e, bool describe)
    {
        JsonText text;
        try
        {
            text = JsonText.Parse(utf8);
        }
        catch (JsonTextException later)
        {
            // The text breaks further on: that is a fault as well, and one with a place.
            return new SettingsAssetFault("$", later.Position, later.Message, e);
        }

        using (text)
        {
            if (Find(text.Root, path) is not { } value)
            {
                var j = e as JsonException;
                return new SettingsAssetFault(path, PositionAt(utf8, JsonText.FaultOffset(utf8.Span, j?.LineNumber ?? 0, j?.BytePositionInLine ?? 0)), what, e);
            }

            if (describe && TypeAt(options, type, path) is { } expected)
            {
                what = $"expected {SettingsTokens.Expected(expected)}, found {SettingsTokens.Found(value)}";
            }

            return new SettingsAssetFault(path, text.PositionOf(value), what, e);
        }
    }

    private static TextPosition PositionAt(ReadOnlyMemory<byte> utf8, long offset) => new TextLines(utf8).At(offset);

    /// <summary>The path the serializer put into a message ("... Path: $.a.b | LineNumber: ..."), or "$".</summary>
    private static string PathIn(string message)
    {
        var start = message.IndexOf(" Path: ", StringComparison.Ordinal);
        if (start < 0)
        {
            return "$";
        }

        start += " Path: ".Length;
        var end = message.IndexOf(" | ", start, StringComparison.Ordinal);
        return (end < 0 ? message[start..] : message[start..end]).TrimEnd('.');
    }

    /// <summary>The steps of a serializer path: "$.a['b c'][2]" is a, "b c", 2.</summary>
    private static List<object> Steps(string path)
    {
        var steps = new List<object>();
        var i = path.StartsWith('$') ? 1 : 0;
        while (i < path.Length)
        {
            if (path[i] == '.')
            {
                var end = i + 1;
                while (end < path.Length && path[end] is not ('.' or '['))
                {
                    end++;
                }

                steps.Add(path[(i + 1)..end]);
                i = end;
            }
            else if (path[i] == '[' && i + 1 < path.Length && path[i + 1] == '\'')
            {
                var name = new StringBuilder();
                var j = i + 2;
                while (j < path.Length && !(path[j] == '\'' && j + 1 < path.Length && path[j + 1] == ']'))
                {
                    if (path[j] == '\\' && j + 1 < path.Length)
                    {
                        j++;
                    }

                    name.Append(path[j]);
                    j++;
                }

                steps.Add(name.ToString());
                i = j + 2;
            }
            else if (path[i] == '[')
            {
                var end = path.IndexOf(']', i);
                if (end < 0 || !int.TryParse(path.AsSpan(i + 1, end - i - 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var index))
                {
                    break;
                }

                steps.Add(index);
                i = end + 1;
            }
            else
            {
                break;
            }
        }

        return steps;
    }

    /// <summary>The value at <paramref name="path"/> (the last of a repeated key), or null.</summary>
    private static JsonElement? Find(JsonElement root, string path)
    {
        var at = root;
        foreach (var step in Steps(path))
        {
            if (step is int index)
            {
                if (at.ValueKind != JsonValueKind.Array || index >= at.GetArrayLength())
                {
                    return null;
                }

                at = at[index];
            }
            else
            {
                if (at.ValueKind != JsonValueKind.Object)
                {
                    return null;
                }

                JsonElement? found = null;
                foreach (var member in at.EnumerateObject())
                {
                    if (member.NameEquals((string)step))
                    {
                        found = member.Value;
                    }
                }

                if (found is not { } next)
                {
                    return null;
                }

                at = next;
            }
        }

        return at;
    }

    /// <summary>The type of the member at <paramref name="path"/> as the class declares it, or null.</summary>
    private static Type? TypeAt(JsonSerializerOptions options, Type type, string path)
    {
        var at = type;
        foreach (var step in Steps(path))
        {
            var info = options.GetTypeInfo(Nullable.GetUnderlyingType(at) ?? at);
            Type? next = null;
            if (step is string name && info.Kind == JsonTypeInfoKind.Object)
            {
                next = info.Properties.FirstOrDefault(p => p.Name == name)?.PropertyType;
            }
            else if ((step is int && info.Kind == JsonTypeInfoKind.Enumerable) || (step is string && info.Kind == JsonTypeInfoKind.Dictionary))
            {
                next = info.ElementType;
            }

            if (next is null)
            {
                return null;
            }

            at = next;
        }

        return at;
    }

    /// <summary>Walks the read text beside the class's members and collects every key that names no member.</summary>
    private static void FindUnknownKeys(JsonText text, JsonElement value, JsonTypeInfo info, string path, List<UnknownSettingsKey> into)
    {
        if (Nullable.GetUnderlyingType(info.Type) is { } underlying)
        {
            info = info.Options.GetTypeInfo(underlying);
        }

        switch (info.Kind)
        {
            case JsonTypeInfoKind.Object when value.ValueKind == JsonValueKind.Object:
                foreach (var member in value.EnumerateObject())
                {
                    var property = info.Properties.FirstOrDefault(p => member.NameEquals(p.Name));
                    var memberPath = path + Segment(member.Name);
                    if (property is null)
                    {
                        into.Add(new UnknownSettingsKey(memberPath, member.Name, text.PositionOfName(member), info.Type.Name, Nearest(member.Name, info.Properties.Select(p => p.Name))));
                    }
                    else if (property.CustomConverter is null)
                    {
                        FindUnknownKeys(text, member.Value, info.Options.GetTypeInfo(property.PropertyType), memberPath, into);
                    }
                }

                break;
            case JsonTypeInfoKind.Enumerable when value.ValueKind == JsonValueKind.Array && info.ElementType is { } element:
                var index = 0;
                foreach (var item in value.EnumerateArray())
                {
                    FindUnknownKeys(text, item, info.Options.GetTypeInfo(element), path + "[" + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + "]", into);
                    index++;
                }

                break;
            case JsonTypeInfoKind.Dictionary when value.ValueKind == JsonValueKind.Object && info.ElementType is { } entry:
                foreach (var member in value.EnumerateObject())
                {
                    FindUnknownKeys(text, member.Value, info.Options.GetTypeInfo(entry), path + Segment(member.Name), into);
                }

                break;
        }
    }

    /// <summary>
    /// The name closest to <paramref name="key"/>: the same letters in another case, else the fewest edits, and null
    /// when even that one needs more edits than half the key's length (at least two): no name is near it.
    /// </summary>
    internal static string? Nearest(string key, IEnumerable<string> names)
    {
        string? best = null;
        var bestDistance = int.MaxValue;
        foreach (var name in names)
        {
            var distance = string.Equals(name, key, StringComparison.OrdinalIgnoreCase) ? 0 : 1 + Edits(key.ToUpperInvariant(), name.ToUpperInvariant());
            if (distance < bestDistance)
            {
                best = name;
                bestDistance = distance;
            }
        }

        return bestDistance - 1 <= Math.Max(2, key.Length / 2) ? best : null;
    }

    /// <summary>Edits (insertions, deletions, substitutions, swaps of neighbours) that turn <paramref name="a"/> into <paramref name="b"/>.</summary>
    private static int Edits(string a, string b)
    {
        var d = new int[a.Length + 1, b.Length + 1];
        for (var i = 0; i <= a.Length; i++)
        {
            d[i, 0] = i;
        }

        for (var j = 0; j <= b.Length; j++)
        {
            d[0, j] = j;
        }

        for (var i = 1; i <= a.Length; i++)
        {
            for (var j = 1; j <= b.Length; j++)
            {
                var cost = a[i - 1] == b[j - 1] ? 0 : 1;
                d[i, j] = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + cost);
                if (i > 1 && j > 1 && a[i - 1] == b[j - 2] && a[i - 2] == b[j - 1])
                {
                    d[i, j] = Math.Min(d[i, j], d[i - 2, j - 2] + 1);
                }
            }
        }

        return d[a.Length, b.Length];
    }

    /// <summary>A path segment as the serializer writes one: ".name", or "['two words']" for other names.</summary>
    private static string Segment(string name)
    {
        foreach (var c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '_')
            {
                return "['" + name.Replace("'", "\\'", StringComparison.Ordinal) + "']";
            }
        }

        return name.Length == 0 ? "['']" : "." + name;
    }
}
