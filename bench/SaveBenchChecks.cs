using System.Collections;
using System.Reflection;

namespace KitchenFling.Bench;

/// <summary>Checks the save benchmarks make in their setup: that what was read is what was written.</summary>
public static class SaveBenchChecks
{
    /// <summary>Sets every public class-level field of <paramref name="type"/> to its default.</summary>
    public static void ClearStaticFields(Type type)
    {
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            f.SetValue(null, f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null);
        }
    }

    /// <summary>A new <typeparamref name="T"/> whose public fields hold the class-level fields of the same names of <paramref name="type"/>.</summary>
    public static T FromStaticFields<T>(Type type)
        where T : new()
    {
        var made = new T();
        foreach (var f in typeof(T).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            f.SetValue(made, type.GetField(f.Name, BindingFlags.Public | BindingFlags.Static)!.GetValue(null));
        }

        return made;
    }

    /// <summary>Throws unless every public field of <paramref name="read"/> equals that of <paramref name="expected"/> (collections item by item).</summary>
    public static void CheckSameFields<T>(T? read, T expected, string what)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(expected);
        if (read is null)
        {
            throw new InvalidOperationException($"{what}: nothing was read.");
        }

        foreach (var f in typeof(T).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!Same(f.GetValue(read), f.GetValue(expected)))
            {
                throw new InvalidOperationException($"{what}: the field {f.Name} was read as {f.GetValue(read)}, not {f.GetValue(expected)}.");
            }
        }
    }

    private static bool Same(object? a, object? b) => (a, b) switch
    {
        (IDictionary x, IDictionary y) => x.Count == y.Count && x.Keys.Cast<object>().All(k => y.Contains(k) && Equals(x[k], y[k])),
        (IList x, IList y) => x.Count == y.Count && Enumerable.Range(0, x.Count).All(i => Equals(x[i], y[i])),
        _ => Equals(a, b),
    };
}
