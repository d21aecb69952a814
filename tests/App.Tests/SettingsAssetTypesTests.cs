/*
 * Compares two ways the asset reader can learn the settings types, generated type information and
 * reflection, by loading the same asset through each and comparing the results as JSON text. One
 * further test loads an override from a temporary folder through the generated types. Each path
 * ends by switching back to reflection only, so no test leaves the generated types active for the
 * next.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using KitchenFling.Engine;
using Tovenrik.MarketingSDK;

namespace KitchenFling.App.Tests;

/// <summary>Runs alone: the asset reader and its folders are process-wide.</summary>
[CollectionDefinition(nameof(SettingsAssetTypesTests), DisableParallelization = true)]
public sealed class SettingsAssetsCollection;

[Collection(nameof(SettingsAssetTypesTests))]
public sealed class SettingsAssetTypesTests
{
    /// <summary>
    /// IncludeFields matters: the serializer skips public fields by default, so a difference in one
    /// would go unnoticed.
    /// </summary>
    private static readonly JsonSerializerOptions Writer = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        Converters = { new JsonStringEnumConverter() },
    };

    public static TheoryData<string> ShippedAssets => new() { Settings.AssetName, ABTestController.SettingsFileName };

    [Theory]
    [MemberData(nameof(ShippedAssets))]
    public void TheGeneratedReadersReadEachShippedAssetAsReflectionDoes(string name)
    {
        var reflected = ReadAsText(name, generated: false);
        var generated = ReadAsText(name, generated: true);

        Assert.Equal(reflected, generated);
        // Two nearly empty results would also be equal; the length check makes sure that real
        // content was compared.
        Assert.True(reflected.Length > 100, reflected);
    }

    [Fact]
    public void AFieldOverriddenInTheDataFolderIsReadByTheGeneratedReader()
    {
        var dir = Directory.CreateTempSubdirectory("kf-assets-");
        // Remembered so that the finally block can put back whatever root was set before, which
        // may be none.
        var before = SettingsAssets.OverrideRoot;
        try
        {
            // The comment and the trailing comma are deliberate: strict JSON forbids both, and the
            // reader must accept them.
            File.WriteAllText(Path.Combine(dir.FullName, Settings.AssetName + ".json"), "{ // a developer's copy\n \"LogLevel\": \"Debug\", \"ShowDummyAds\": true, \"InfoDialogVerticalPosition\": 0.25, }");
            SettingsAssets.OverrideRoot = dir.FullName;
            SettingsAssets.UseTypeInfo(SettingsAssetTypes.Default);
            var loaded = SettingsAssets.Load<Settings>(Settings.AssetName);

            Assert.True(loaded.Ok, loaded.Error);
            Assert.Equal(Tovenrik.MarketingSDK.LogLevel.Debug, loaded.Value!.LogLevel);
            Assert.True(loaded.Value.ShowDummyAds);
            // 0.25 is exact in binary, so plain equality is enough.
            Assert.Equal(0.25f, loaded.Value.InfoDialogVerticalPosition);
        }
        finally
        {
            SettingsAssets.OverrideRoot = before;
            SettingsAssets.UseReflectionOnly();
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Selects the reader, loads the asset and writes it out again. A name other than the settings
    /// asset's is read as the A/B test settings, so a third asset would need its own branch.
    /// </summary>
    private static string ReadAsText(string name, bool generated)
    {
        try
        {
            if (generated)
            {
                SettingsAssets.UseTypeInfo(SettingsAssetTypes.Default);
            }
            else
            {
                SettingsAssets.UseReflectionOnly();
            }

            object? value = name == Settings.AssetName
                ? SettingsAssets.Load<Settings>(name).Value
                : SettingsAssets.Load<ABTestSettings>(name).Value;
            Assert.NotNull(value);
            // The variable is typed as object, so the runtime type is passed to have the settings
            // class's members written.
            return JsonSerializer.Serialize(value, value.GetType(), Writer);
        }
        finally
        {
            SettingsAssets.UseReflectionOnly();
        }
    }
}
