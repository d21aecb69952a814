using System.Numerics;
using Tovenrik.Utilities.Save;

namespace Tovenrik.Utilities.Tests.Save;

public enum SmallLevel : byte
{
    Low = 1,
}

/// <summary>The save class of the documented example text.</summary>
[SaveDefinitionClass]
public static class ExampleSave
{
    public static int name1;
    public static long name2;
    public static float name3;
    public static string? name4;
    public static bool name5;
    public static Vector3 name6;
    public static List<string>? name7;
    public static Dictionary<int, float>? name8;
    public static Level name9;
    public static string? name10;

    public static void Fill()
    {
        name1 = 3;
        name2 = 1200;
        name3 = 0.5f;
        name4 = "Bob \"B\"";
        name5 = true;
        name6 = new Vector3(1, 2.5f, -3);
        name7 = ["a", "b"];
        name8 = new Dictionary<int, float> { [1] = 0.25f };
        name9 = Level.Hard;
        name10 = null;
    }
}

/// <summary>The save class the manager tests save, change and load.</summary>
[SaveDefinitionClass]
public static class PlayerSave
{
    public const int Version = 3;

    public static int coins = 1;
    public static string? playerName = "Brokoli";
    public static Vector3 lastPosition;
    public static List<Vector2>? path;
    public static Dictionary<Level, int>? bestScores;
    public static int? lastLevel;
    public static Inventory? inventory = new();
    public static Level difficulty;
    public static List<int>? unlocked;

    public static void Fill()
    {
        coins = 250;
        playerName = "Leek";
        lastPosition = new Vector3(1.5f, -2, 3.25f);
        path = [new Vector2(1, 2), new Vector2(3, 4)];
        bestScores = new Dictionary<Level, int> { [Level.Easy] = 10, [Level.Hard] = 3 };
        lastLevel = 7;
        inventory = new Inventory { knives = 2, tags = ["sharp"] };
        difficulty = Level.Normal;
        unlocked = [1, 2, 3];
    }
}

/// <summary>A second save class, saved and loaded on its own key.</summary>
[SaveDefinitionClass]
public static class SettingsSave
{
    public static float volume = 0.8f;
    public static bool vibration = true;
}

/// <summary>Not marked: the manager refuses to load or save it, but deletes it.</summary>
public static class UnmarkedSave
{
    public static int value = 5;
    public static string? text = "kept";
}

/// <summary>A save class for the part-way failure: its last member in the stored text does not read.</summary>
[SaveDefinitionClass]
public static class FragileSave
{
    public static int first;
    public static string? second;
    public static Inventory? nested;
    public static List<int>? numbers;
    public static Vector3 position;
    public static Level level;
}

/// <summary>A save class with a per-object field: writing it fails. Deliberately not marked.</summary>
public class PerObjectFieldSave
{
    public static int shared = 1;
    public int perObject = 2;
}

/// <summary>A type that holds a value of its own type at class level: it cannot form a tree.</summary>
public sealed class SelfHolding
{
    public static readonly SelfHolding Default = new();
    public int value;
}

public sealed class ShapeHolder
{
    public IShape? shape;
}

public class BaseRecord
{
    public int baseField = 1;
}

public sealed class DerivedRecord : BaseRecord
{
    public static int shared = 3;
    public int ownField = 2;
}

/// <summary>Class-level read-only fields: written, never reassigned; an object they hold is filled in place.</summary>
public static class ReadOnlyFieldsSave
{
    public static readonly Inventory inventory = new();
    public static readonly int fixedValue = 5;
    public static int plain;
}

/// <summary>A save class of values at the edges of their number types.</summary>
[SaveDefinitionClass]
public static class WideNumbersSave
{
    public static long big;
    public static ulong huge;
    public static List<long>? ids;
    public static double largest;
    public static double[]? nearLargest;
    public static float largestFloat;
    public static decimal price;
    public static List<decimal>? prices;
    public static Dictionary<decimal, long>? byPrice;

    public static void Fill()
    {
        big = 1_234_567_890_123_456_789;
        huge = ulong.MaxValue;
        ids = [1_000_000_000_000_000, -9_007_199_254_740_993, long.MaxValue, long.MinValue, 7];
        largest = double.MaxValue;
        nearLargest = [-double.MaxValue, Math.BitDecrement(double.MaxValue), double.MaxValue * 0.9999999999999999, 1.7976931348623e308];
        largestFloat = float.MaxValue;
        price = 1.50m;
        prices = [decimal.MaxValue, decimal.MinValue, -0.0000001m, 0m];
        byPrice = new Dictionary<decimal, long> { [2.25m] = long.MaxValue, [-1m] = 1 };
    }
}
