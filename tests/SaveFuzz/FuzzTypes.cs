/*
 * Supplies the data types the save fuzzer loads into and writes from. FuzzSave holds static
 * fields, so the whole process shares one state: Fill puts a known state there, the serializer
 * turns it into a seed text, and later loads overwrite it. FuzzRecord is the per-object
 * counterpart, with some of the same field names so that one mutated text can reach both. Mutator
 * also reads the public field names of FuzzSave and Item by reflection, so a field added to either
 * joins its name list.
 */
using System.Numerics;
using Tovenrik.Runtime;
using Tovenrik.Utilities.Save;
using Tovenrik.Utilities.Tests.Save;

namespace Tovenrik.Utilities.SaveFuzz;

public sealed class Item
{
    public int id;
    public string? name;
    public List<float>? values;
    /// <summary>
    /// Starts as white and not as a zeroed colour, so an item built without a tint still has a
    /// value of its own to write.
    /// </summary>
    public Color tint = Color.White;
    /// <summary>
    /// An item can hold another item, which lets a text nest objects to any depth.
    /// </summary>
    public Item? child;
}

/// <summary>The fuzzed save class: one field of every kind the format carries.</summary>
[SaveDefinitionClass]
public static class FuzzSave
{
    public static int count;
    public static long big;
    public static float ratio;
    public static double precise;
    public static byte small;
    public static short shortValue;
    public static uint unsignedValue;
    public static bool flag;
    public static char letter;
    public static string? text;
    public static Level mood;
    public static Vector2 v2;
    public static Vector3 v3;
    public static Vector4 v4;
    public static Quaternion rotation;
    public static Color color;
    public static Rect rect;
    public static Bounds bounds;
    public static int? maybe;
    public static Vector3? maybeVector;
    public static List<int>? numbers;
    public static List<Vector3>? path;
    public static List<string>? words;
    public static int[]? array;
    public static List<List<int>>? grid;
    public static HashSet<int>? set;
    public static IList<int>? listInterface;
    public static Dictionary<int, float>? byInt;
    public static Dictionary<string, Vector2>? byText;
    public static Dictionary<Level, int>? byLevel;
    public static Dictionary<float, string>? byFloat;
    public static Dictionary<long, bool>? byLong;
    public static Item? item = new();
    public static List<Item>? items;
    public static Pair pair;
    public static Positional? positional;
    public static object? untyped;
    public static IShape? shape;
    public static Bounds[]? boxes;
    public static Stack<int>? stack;
    public static Queue<string>? queue;

    /// <summary>Puts one of several realistic states in the fields.</summary>
    public static void Fill(int variant)
    {
        // Seeded by the variant alone, so the same variant gives the same values in any run. The
        // draws are taken in order: adding one in the middle changes the values after it. Every
        // field must be assigned below, since whatever an earlier load left in a forgotten one
        // would survive a reset.
        var r = new Random(variant);
        count = r.Next(-1000, 100000);
        big = r.NextInt64(-999999999999999, 999999999999999);
        // Variants divisible by three get a value below a millionth, the others one of up to a
        // thousand, so both very small and ordinary numbers are written.
        ratio = (float)r.NextDouble() * (variant % 3 == 0 ? 1e-6f : 1000f);
        precise = r.NextDouble() / 3;
        small = (byte)r.Next(256);
        shortValue = (short)r.Next(short.MinValue, short.MaxValue);
        unsignedValue = (uint)r.NextInt64(0, uint.MaxValue);
        flag = r.Next(2) == 1;
        // The range ends below the surrogates, so the result is a complete character by itself.
        letter = (char)r.Next(32, 0x3000);
        // Null for variants 0 and 4 of the eight used as seeds; otherwise text with quotes, a
        // backslash, control characters and an emoji that takes two UTF-16 units.
        text = variant % 4 == 0 ? null : "Brokoli \"level\" \\ " + variant + "\n\ttab \u0001 ü 🥦";
        mood = (Level)r.Next(3);
        v2 = new Vector2(r.Next(-5, 5), 0.5f);
        v3 = new Vector3((float)r.NextDouble(), -2.5f, 1e-5f);
        // JSON has no number for NaN or infinity, so such values test how the format spells them.
        v4 = new Vector4(1, 2, 3, float.NaN);
        rotation = Quaternion.CreateFromYawPitchRoll(r.NextSingle(), r.NextSingle(), r.NextSingle());
        color = new Color(r.NextSingle(), 0.5f, 1, 0.25f);
        rect = new Rect(-1, -2, 3.5f, 4);
        bounds = new Bounds(new Vector3(1, 2, 3), new Vector3(4, 5, 6));
        maybe = variant % 2 == 0 ? null : variant;
        maybeVector = variant % 3 == 0 ? null : new Vector3(variant, 0, float.PositiveInfinity);
        // Can come out empty, and so can the path below.
        numbers = Enumerable.Range(0, r.Next(0, 8)).Select(i => i * variant).ToList();
        path = Enumerable.Range(0, r.Next(0, 6)).Select(i => new Vector3(i, i * 0.5f, -i)).ToList();
        words = ["a", "b \"c\"", string.Empty];
        array = [3, 1, 2];
        grid = [[1, 2], [], [variant]];
        // With variant 1 or 2 the set ends up with two members, as the duplicate is dropped.
        set = [1, 2, variant];
        listInterface = [9, 8];
        byInt = new() { [1] = 0.25f, [-variant] = 2 };
        byText = new() { ["key"] = Vector2.One, ["k\"q"] = Vector2.Zero };
        byLevel = new() { [Level.Hard] = variant, [Level.Easy] = 0 };
        byFloat = new() { [1.5f] = "x", [float.NegativeInfinity] = "ninf" };
        byLong = new() { [123456789012] = true };
        item = new Item { id = variant, name = "knife", values = [1, 2.5f, float.NaN], child = variant % 2 == 0 ? new Item { id = -1 } : null };
        items = [new Item { id = 1 }, new Item { id = 2, tint = Color.Red }];
        pair = new Pair { left = variant, right = variant % 2 == 0 ? "p" : null };
        // Set to null on purpose, because a mutated text may have put an object here.
        positional = null;
        untyped = variant % 2 == 0 ? 5.5 : null;
        shape = null;
        // Reuses the bounds assigned above, so it has to stay after them.
        boxes = [bounds, default];
        // The last value pushed is the first one out, so the stack lists the variant first, while
        // the queue below keeps its order.
        stack = new Stack<int>([1, 2, variant]);
        queue = new Queue<string>(["first", "second"]);
    }
}

/// <summary>A per-object target for the untyped and object-form reads.</summary>
public sealed class FuzzRecord
{
    /// <summary>
    /// The starting values here and in text differ from the type defaults, so a field that was
    /// never read can be told from one read as zero or null.
    /// </summary>
    public int count = 1;
    public string? text = "record";
    public Vector3 v3;
    public List<Item>? items;
    public Dictionary<int, float>? byInt;
    public Positional? positional;
    public Pair pair;
    public Level mood;
}
