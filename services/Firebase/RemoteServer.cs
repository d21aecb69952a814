using System.Globalization;
using System.Text.Json;
using Tovenrik.Services.Recording;

namespace Tovenrik.Services.Firebase;

/// <summary>What the stand-in server holds: values as text, the answer's latency in seconds, and how it answers.</summary>
/// <param name="Values">Values by key, as text.</param>
/// <param name="LatencySeconds">Seconds (unscaled) until the fetch answers.</param>
/// <param name="Mode">How it answers.</param>
/// <param name="ThrottleSeconds">Seconds of throttling reported by a throttled answer.</param>
public sealed record RemoteServer(IReadOnlyDictionary<string, string> Values, float LatencySeconds, ServerFailureMode Mode, double ThrottleSeconds)
{
    /// <summary>Most parameters a template holds (firebase.google.com, Remote Config "Quotas and limits").</summary>
    public const int MaxParameters = 3000;

    /// <summary>Longest parameter key (same page); a key starts with a letter or '_' and holds letters, digits and '_'.</summary>
    public const int MaxKeyLength = 256;

    /// <summary>Most characters all the values of a template hold together (same page).</summary>
    public const int MaxValueCharacters = 1_000_000;

    /// <summary>
    /// Most bytes a server file may have: a template within the limits above, with every value character escaped as
    /// <c>\uXXXX</c>, fits in less; a larger file is refused before it is read.
    /// </summary>
    public const long MaxFileBytes = 8L * 1024 * 1024;

    /// <summary>
    /// Reads the server file: <c>{"latencySeconds": s, "mode": "ok"|"error"|"throttled"|"never", "throttleSeconds": s,
    /// "values": {key: value}}</c>. A value may be a text, a number (its JSON text), a boolean (1 or 0, as the service
    /// stores booleans), or an array of those (joined with '_', the array encoding); null means no value.
    /// Throws <see cref="FormatException"/> naming the fault when the text is not such a file, or holds what no template
    /// of the service can: more than <see cref="MaxParameters"/> values, a key longer than <see cref="MaxKeyLength"/> or
    /// not made of letters, digits and '_' from a letter or '_' on, or more than <see cref="MaxValueCharacters"/> value
    /// characters in all. A fault quotes only the start of a key or value.
    /// </summary>
    public static RemoteServer Parse(string json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new FormatException("not JSON: " + e.Message, e);
        }

        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("the file is not a JSON object");
            }

            var latency = 0f;
            var mode = ServerFailureMode.Ok;
            var throttle = 3600.0;
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "latencySeconds":
                        latency = (float)Number(p.Value, p.Name);
                        if (!(latency >= 0) || !float.IsFinite(latency))
                        {
                            throw new FormatException("\"latencySeconds\" must be a number of seconds, 0 or more");
                        }

                        break;
                    case "throttleSeconds":
                        throttle = Number(p.Value, p.Name);
                        if (!(throttle >= 0) || !double.IsFinite(throttle))
                        {
                            throw new FormatException("\"throttleSeconds\" must be a number of seconds, 0 or more");
                        }

                        break;
                    case "mode":
                        mode = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() switch
                        {
                            "ok" => ServerFailureMode.Ok,
                            "error" => ServerFailureMode.Error,
                            "throttled" => ServerFailureMode.Throttled,
                            "never" => ServerFailureMode.Never,
                            var other => throw new FormatException($"\"mode\" is '{Excerpt.Of(other)}'; it must be ok, error, throttled or never"),
                        } : throw new FormatException("\"mode\" must be a text: ok, error, throttled or never");
                        break;
                    case "values":
                        if (p.Value.ValueKind != JsonValueKind.Object)
                        {
                            throw new FormatException("\"values\" must be an object of key: value");
                        }

                        foreach (var v in p.Value.EnumerateObject())
                        {
                            if (ValueText(v.Value, v.Name) is { } text)
                            {
                                values[v.Name] = text;
                            }
                        }

                        break;
                    default:
                        throw new FormatException($"unknown entry \"{Excerpt.Of(p.Name)}\" (expected latencySeconds, mode, throttleSeconds, values)");
                }
            }

            CheckLimits(values);
            return new RemoteServer(values, latency, mode, throttle);
        }
    }

    private static void CheckLimits(Dictionary<string, string> values)
    {
        if (values.Count > MaxParameters)
        {
            throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"{values.Count:N0} values, over the {MaxParameters:N0} parameters a template holds"));
        }

        long characters = 0;
        foreach (var (key, value) in values)
        {
            if (KeyError(key) is { } error)
            {
                throw new FormatException(error);
            }

            characters += value.Length;
        }

        if (characters > MaxValueCharacters)
        {
            throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"the values hold {characters:N0} characters, over the {MaxValueCharacters:N0} a template holds"));
        }
    }

    /// <summary>Why <paramref name="key"/> cannot be a parameter key, or null when it can.</summary>
    public static string? KeyError(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length == 0)
        {
            return "a key is empty";
        }

        if (key.Length > MaxKeyLength)
        {
            return string.Create(CultureInfo.InvariantCulture, $"key '{Excerpt.Of(key)}' is {key.Length:N0} characters, over {MaxKeyLength}");
        }

        if (!(char.IsAsciiLetter(key[0]) || key[0] == '_'))
        {
            return $"key '{Excerpt.Of(key)}' does not start with a letter or '_'";
        }

        foreach (var c in key)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_'))
            {
                return $"key '{Excerpt.Of(key)}' holds '{c}', not a letter, digit or '_'";
            }
        }

        return null;
    }

    private static double Number(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Number ? e.GetDouble() : throw new FormatException($"\"{name}\" must be a number");

    private static string? ValueText(JsonElement e, string key) => e.ValueKind switch
    {
        JsonValueKind.Null => null,
        JsonValueKind.String => e.GetString()!,
        JsonValueKind.Number => e.GetRawText(),
        JsonValueKind.True => "1",
        JsonValueKind.False => "0",
        JsonValueKind.Array => string.Join('_', e.EnumerateArray().Select(x => x.ValueKind is JsonValueKind.Array or JsonValueKind.Object or JsonValueKind.Null
            ? throw new FormatException($"value \"{Excerpt.Of(key)}\" holds an element that is not a text, number or boolean")
            : ValueText(x, key))),
        _ => throw new FormatException($"value \"{Excerpt.Of(key)}\" must be a text, number, boolean or array"),
    };
}
