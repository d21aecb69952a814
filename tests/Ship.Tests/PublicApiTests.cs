using System.Reflection;

namespace KitchenFling.Ship.Tests;

/// <summary>
/// The libraries keep the window library and the physics library to themselves: a game that takes a package compiles
/// against our types only (the packages hide those two from the compiler).
/// </summary>
public sealed class PublicApiTests
{
    private static readonly string[] Hidden = ["Raylib-cs", "Jitter2"];

    public static TheoryData<string> Libraries() => new(ShippedLibraries.AssemblyNames);

    [Theory]
    [MemberData(nameof(Libraries))]
    public void NoWindowOrPhysicsLibraryTypeIsReachableFromThePublicApi(string assemblyName)
    {
        var assembly = Assembly.Load(assemblyName);
        var found = PublicSurface.Walk(assembly)
            .Where(use => Hidden.Contains(use.Type.Assembly.GetName().Name, StringComparer.Ordinal))
            .Select(use => $"{use.Where}: {use.Type.FullName} ({use.Type.Assembly.GetName().Name})")
            .Distinct(StringComparer.Ordinal)
            .ToList();
        Assert.True(found.Count == 0, $"{assemblyName} shows {found.Count} hidden type(s) in its public API:\n{string.Join('\n', found)}");
    }
}
