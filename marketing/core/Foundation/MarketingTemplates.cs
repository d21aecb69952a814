using System.Collections.Concurrent;
using Tovenrik.Runtime;

namespace Tovenrik.MarketingSDK;

/// <summary>
/// Templates the settings asset can name: the library registers its panels and placeholder ad screens here, and a game
/// may register its own under other names.
/// </summary>
public static class MarketingTemplates
{
    // Templates are code, the same for every game in the process; the registry may be read and written from any thread.
    private static readonly ConcurrentDictionary<string, Func<Template>> Registered = new(
        [
            new(PrivacyPolicyPanelTemplate.Name, PrivacyPolicyPanelTemplate.Create),
            new(InfoDialogPanelTemplate.Name, InfoDialogPanelTemplate.Create),
            new(DummyAdTemplates.BannerName, DummyAdTemplates.Banner),
            new(DummyAdTemplates.InterstitialName, DummyAdTemplates.Interstitial),
            new(DummyAdTemplates.RewardedName, DummyAdTemplates.Rewarded),
        ],
        StringComparer.Ordinal);

    /// <summary>Registers (or replaces) the template <paramref name="name"/>.</summary>
    public static void Register(string name, Func<Template> factory) => Registered[name] = factory;

    /// <summary>The template registered under <paramref name="name"/>, or null.</summary>
    public static Template? Find(string name) => Registered.TryGetValue(name, out var f) ? f() : null;
}
