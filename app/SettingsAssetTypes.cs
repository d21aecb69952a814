using System.Text.Json;
using System.Text.Json.Serialization;
using Tovenrik.MarketingSDK;

namespace KitchenFling.App;

/// <summary>
/// Generated readers for the settings assets the program loads at start-up ("MarketingSettings", "ABTestSettings"),
/// with the reading rules of <see cref="KitchenFling.Engine.SettingsAssets"/>: public fields and properties, comments
/// and trailing commas allowed, enumerations by name.
/// </summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UseStringEnumConverter = true,
    GenerationMode = JsonSourceGenerationMode.Metadata)]
[JsonSerializable(typeof(Settings))]
[JsonSerializable(typeof(ABTestSettings))]
internal sealed partial class SettingsAssetTypes : JsonSerializerContext;
