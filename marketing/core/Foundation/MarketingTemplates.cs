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
