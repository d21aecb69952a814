using System.Diagnostics.CodeAnalysis;

namespace KitchenFling.Demos;

/// <summary>Finds types of this program by looking through its own assembly.</summary>
internal static class OwnTypes
{
    /// <summary>
    /// One instance of each concrete type of this program's assembly that is a <typeparamref name="T"/>, has a public
    /// parameterless constructor and passes <paramref name="accept"/>, in the assembly's order.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "The program's own assembly is never trimmed (TrimMode partial trims the framework only), so all its types are there.")]
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "As above: the constructors of the program's own types are kept.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "As above: the constructors of the program's own types are kept.")]
    public static List<T> CreateEach<T>(Func<Type, bool> accept)
        where T : class
    {
        var made = new List<T>();
        foreach (var t in typeof(T).Assembly.GetTypes())
        {
            if (typeof(T).IsAssignableFrom(t) && !t.IsAbstract && accept(t) && t.GetConstructor(Type.EmptyTypes) is not null)
            {
                made.Add((T)Activator.CreateInstance(t)!);
            }
        }

        return made;
    }
}
