using System.Text.Json.Serialization;
using Tovenrik.Runtime.Assets;

namespace Tovenrik.MarketingSDK;

/// <summary>
/// The serializer's contracts of the library's settings assets ("MarketingSettings", "ABTestSettings"), generated at
/// build time, so reading them at start-up needs no reflection over their classes. The reading rules are those of
/// <see cref="Tovenrik.Runtime.Assets.SettingsAssets"/>.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, GenerationMode = JsonSourceGenerationMode.Metadata)]
[JsonSerializable(typeof(Settings))]
[JsonSerializable(typeof(ABTestSettings))]
internal sealed partial class SettingsAssetContracts : JsonSerializerContext
{
    private static readonly bool EnumerationsNamed = NameEnumerations();

    /// <summary>
    /// The contracts, with the enumerations the assets' classes hold named for the reader first (a program compiled
    /// ahead of time to native code reads no other enumeration).
    /// </summary>
    public static SettingsAssetContracts Ready
    {
        get
        {
            _ = EnumerationsNamed;
            return Default;
        }
    }

    /// <summary>The enumerations <see cref="Settings"/> and <see cref="ABTestSettings"/> hold, at any depth.</summary>
    internal static readonly Type[] Enumerations = [typeof(LogLevel), typeof(TVTrackingEnvironment), typeof(Helper.Countries)];

    private static bool NameEnumerations()
    {
        SettingsAssets.ReadsEnumeration<LogLevel>();
        SettingsAssets.ReadsEnumeration<TVTrackingEnvironment>();
        SettingsAssets.ReadsEnumeration<Helper.Countries>();
        return true;
    }
}
