using System.Reflection;
using Tovenrik.Runtime.Assets;

namespace Tovenrik.MarketingSDK.Tests.Foundation;

/// <summary>
/// The library's settings assets read in a program compiled to native code only with every enumeration their classes
/// hold named for the reader; a field of a new enumeration type that is not named would fail there alone.
/// </summary>
public sealed class SettingsAssetContractsTests
{
    [Fact]
    public void EveryEnumerationTheSettingsAssetsHoldAtAnyDepthIsNamedForTheReader()
    {
        var held = new HashSet<Type>();
        Walk(typeof(Settings), held, []);
        Walk(typeof(ABTestSettings), held, []);

        Assert.Contains(typeof(Helper.Countries), held);
        Assert.Equal(held.OrderBy(t => t.FullName), SettingsAssetContracts.Enumerations.OrderBy(t => t.FullName));
        _ = SettingsAssetContracts.Ready;
        Assert.All(held, t => Assert.True(SettingsAssets.IsNamedEnumeration(t), $"{t.FullName} is not named for the reader"));
    }

    [Fact]
    public void DiscoveriesLookAtTheLibraryAndTheModulesThatUseItOnly()
    {
        var home = typeof(MarketingSDK).Assembly;
        Assert.True(AssemblyReferences.AreReadable);
        Assert.True(AssemblyReferences.MayUse(home, home));
        Assert.True(AssemblyReferences.MayUse(typeof(SettingsAssetContractsTests).Assembly, home));
        Assert.False(AssemblyReferences.MayUse(typeof(object).Assembly, home));
        Assert.False(AssemblyReferences.MayUse(typeof(SettingsAssets).Assembly, home));
    }

    // The types a settings asset's reader meets below type: public fields and settable properties, their element
    // and argument types, at any depth.
    private static void Walk(Type type, HashSet<Type> enums, HashSet<Type> seen)
    {
        if (!seen.Add(type))
        {
            return;
        }

        if (type.IsEnum)
        {
            enums.Add(type);
            return;
        }

        if (type.IsArray)
        {
            Walk(type.GetElementType()!, enums, seen);
            return;
        }

        foreach (var argument in type.IsGenericType ? type.GetGenericArguments() : [])
        {
            Walk(argument, enums, seen);
        }

        if (type.Namespace?.StartsWith("System", StringComparison.Ordinal) == true || type.IsPrimitive)
        {
            return;
        }

        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            Walk(Nullable.GetUnderlyingType(field.FieldType) ?? field.FieldType, enums, seen);
        }

        foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.CanWrite))
        {
            Walk(Nullable.GetUnderlyingType(property.PropertyType) ?? property.PropertyType, enums, seen);
        }
    }
}
