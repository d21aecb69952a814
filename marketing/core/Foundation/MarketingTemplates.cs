using System.Text.Json;
using Tovenrik.Runtime.Assets;
using Tovenrik.Runtime;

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
