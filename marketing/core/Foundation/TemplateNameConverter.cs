using System.Text.Json;
using Tovenrik.Runtime.Assets;

namespace Tovenrik.MarketingSDK;

/// <summary>
/// Reads a template field of a settings asset from the template's registered name: null or an empty name leaves the
/// field empty, and so does a name nobody registered (with a warning).
/// </summary>
public sealed class TemplateNameConverter : ISettingsValueReader
{
    /// <summary>The template named by the text <paramref name="reader"/> stands on, or null.</summary>
    public object? Read(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.Null)
        {
            return null;
        }

        if (reader.TokenType != JsonTokenType.String)
        {
            throw new FormatException("a template is named by a text");
        }

        var name = reader.GetString();
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        var t = MarketingTemplates.Find(name);
        if (t is null)
        {
            SDKLog.Warning($"No template named '{name}' is registered; the field stays empty.", "TemplateNameConverter");
        }

        return t;
    }
}
