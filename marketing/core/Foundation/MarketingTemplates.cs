using System.Text.Json;
using System.Text.Json.Serialization;
using KitchenFling.Engine;

namespace Tovenrik.MarketingSDK;

/// <summary>
/// Templates the settings asset can name: the library registers its panels and placeholder ad screens here, and a game
/// may register its own under other names.
/// </summary>
public static class MarketingTemplates
{
    private static readonly Dictionary<string, Func<Template>> Registered = new(StringComparer.Ordinal)
    {
        [PrivacyPolicyPanelTemplate.Name] = PrivacyPolicyPanelTemplate.Create,
        [InfoDialogPanelTemplate.Name] = InfoDialogPanelTemplate.Create,
        [DummyAdTemplates.BannerName] = DummyAdTemplates.Banner,
        [DummyAdTemplates.InterstitialName] = DummyAdTemplates.Interstitial,
        [DummyAdTemplates.RewardedName] = DummyAdTemplates.Rewarded,
    };

    /// <summary>Registers (or replaces) the template <paramref name="name"/>.</summary>
    public static void Register(string name, Func<Template> factory) => Registered[name] = factory;

    /// <summary>The template registered under <paramref name="name"/>, or null.</summary>
    public static Template? Find(string name) => Registered.TryGetValue(name, out var f) ? f() : null;
}

/// <summary>Reads a template field of a settings asset from the template's registered name.</summary>
public sealed class TemplateNameConverter : JsonConverter<Template?>
{
    public override bool HandleNull => true;

    public override Template? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null)
        {
            return null;
        }

        if (reader.TokenType != JsonTokenType.String)
        {
            throw new JsonException("a template is named by a text");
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

    public override void Write(Utf8JsonWriter writer, Template? value, JsonSerializerOptions options)
    {
        if (value is null)
        {
            writer.WriteNullValue();
        }
        else
        {
            writer.WriteStringValue(value.Name);
        }
    }
}
