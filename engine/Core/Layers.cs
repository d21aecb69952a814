namespace Tovenrik.Runtime;

/// <summary>
/// Named layers, 0..31. Index 0 is "Default"; further names are given once at start-up
/// (the game registers "Brokoli", "Fruits" and "Obstacle").
/// </summary>
public static class Layers
{
    private static readonly string?[] Names = CreateDefaults();

    private static string?[] CreateDefaults()
    {
        var n = new string?[32];
        n[0] = "Default";
        n[1] = "TransparentFX";
        n[2] = "Ignore Raycast";
        n[4] = "Water";
        n[5] = "UI";
        return n;
    }

    /// <summary>Gives a name to a layer index. Re-defining the same pair is allowed.</summary>
    public static void Define(int index, string name)
    {
        lock (Names)
        {
            if (index is < 0 or > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(index));
            }

            var existing = Array.IndexOf(Names, name);
            if (existing >= 0 && existing != index)
            {
                throw new InvalidOperationException($"Layer '{name}' is already layer {existing}.");
            }

            Names[index] = name;
        }
    }

    /// <summary>Index of a named layer, or -1 when no layer has that name.</summary>
    public static int IndexOfOrMinusOne(string name)
    {
        lock (Names)
        {
            return Array.IndexOf(Names, name);
        }
    }

    /// <summary>Index of a named layer; throws for an unknown name.</summary>
    public static int IndexOf(string name)
    {
        var i = IndexOfOrMinusOne(name);
        return i >= 0 ? i : throw new ArgumentException($"No layer is named '{name}'.", nameof(name));
    }

    public static string NameOf(int index)
    {
        lock (Names)
        {
            return Names[index] ?? string.Empty;
        }
    }

    /// <summary>Bit mask of the named layers; unknown names are ignored.</summary>
    public static int Mask(params string[] names)
    {
        var mask = 0;
        foreach (var n in names)
        {
            var i = IndexOfOrMinusOne(n);
            if (i >= 0)
            {
                mask |= 1 << i;
            }
        }

        return mask;
    }

    /// <summary>Every layer.</summary>
    public const int All = ~0;
}
