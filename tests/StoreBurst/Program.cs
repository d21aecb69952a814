
using Tovenrik.Runtime.Storage;

namespace KitchenFling.StoreBurst;

/// <summary>
/// Writes settings in a tight loop and prints "wrote N" after each write has returned; a test kills it
/// mid-burst and checks that every reported write survived.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length < 1)
        {
            Console.Error.WriteLine("usage: StoreBurst DIR [COUNT]");
            return 2;
        }

        var count = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : int.MaxValue;
        using var store = SettingsStore.Open(args[0]);
        for (var i = 0; i < count; i++)
        {
            store.SetInt($"k{i}", i);
            store.SetString("last", $"text {i}");
            Console.Out.WriteLine($"wrote {i}");
            Console.Out.Flush();
        }

        return 0;
    }
}
