using System.Text.Json;
using Tovenrik.Runtime.Assets;

namespace Tovenrik.MarketingSDK;

/// <summary>
/// Reads a key field of a settings asset: a text or null. Any other value is refused with a message that does not show
/// it (a key typed as a number is still a key), so no asset error ever carries a key.
/// </summary>
public sealed class SecretTextReader : ISettingsValueReader
{
    /// <summary>The text <paramref name="reader"/> stands on, or null; refuses any other value without quoting it.</summary>
    public object? Read(ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Null:
                return null;
            case JsonTokenType.String:
                return reader.GetString();
            case JsonTokenType.StartObject or JsonTokenType.StartArray:
                var what = reader.TokenType == JsonTokenType.StartObject ? "an object" : "an array";
                reader.Skip();
                throw new FormatException($"expected a text, found {what} (a key: its value is not shown)");
            case JsonTokenType.Number:
                throw new FormatException("expected a text, found a number (a key: its value is not shown; put it in quotes)");
            default:
                throw new FormatException("expected a text, found " + (reader.TokenType is JsonTokenType.True or JsonTokenType.False ? "true or false" : reader.TokenType.ToString()) + " (a key: its value is not shown)");
        }
    }
}
