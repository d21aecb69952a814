using System.Reflection;

namespace Tovenrik.MarketingSDK;

/// <summary>
/// Which modules can hold the types a discovery looks for (those that apply one of the library's attributes or
/// implement one of its interfaces): the library's own module and those that reference it. A program compiled ahead
/// of time to native code keeps no module references; there every module but the .NET libraries' own may.
/// </summary>
internal static class AssemblyReferences
{
    private static readonly Lazy<bool> Readable = new(static () =>
    {
        try
        {
            _ = typeof(AssemblyReferences).Assembly.GetReferencedAssemblies();
            return true;
        }
        catch (PlatformNotSupportedException)
        {
            return false;
        }
    });

    /// <summary>True where module references can be read (a program run with the just-in-time compiler).</summary>
    public static bool AreReadable => Readable.Value;

    /// <summary>True when <paramref name="assembly"/> is <paramref name="home"/> or may use it.</summary>
    public static bool MayUse(Assembly assembly, Assembly home)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        ArgumentNullException.ThrowIfNull(home);
        if (assembly == home)
        {
            return true;
        }

        if (!AreReadable)
        {
            var name = assembly.GetName().Name ?? string.Empty;
            return !(name is "System" or "mscorlib" or "netstandard" || name.StartsWith("System.", StringComparison.Ordinal) || name.StartsWith("Microsoft.", StringComparison.Ordinal));
        }

        var homeName = home.GetName().Name;
        return Array.Exists(assembly.GetReferencedAssemblies(), n => string.Equals(n.Name, homeName, StringComparison.Ordinal));
    }
}
