using System.Text.Json.Serialization;

namespace Tovenrik.MarketingSDK;

/// <summary>
/// The serializer's contracts of the library's settings assets ("MarketingSettings", "ABTestSettings"), generated at
/// build time, so reading them at start-up needs no reflection over their classes. The reading rules are those of
/// <see cref="Tovenrik.Runtime.Assets.SettingsAssets"/>.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, GenerationMode = JsonSourceGenerationMode.Metadata)]
[JsonSerializable(typeof(Settings))]
[JsonSerializable(typeof(ABTestSettings))]
internal sealed partial class SettingsAssetContracts : JsonSerializerContext;
