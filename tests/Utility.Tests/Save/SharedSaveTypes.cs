/*
 * Supplies the data types that are written to save text and read back. AllKinds gathers the
 * supported field kinds in one record, with Level, Pair and Inventory nested inside it as fields,
 * keys or elements, and Sample returns a filled instance. Positional and IShape stand apart as
 * types that can't be created empty and then filled field by field.
 */
using System.Numerics;
using Tovenrik.Runtime;

// Save types shared by the save tests and the save fuzzer (tests/SaveFuzz links this file): the fuzzer seeds its
// inputs with the texts of these types and reads its inputs back into them.
namespace Tovenrik.Utilities.Tests.Save;

/// <summary>
/// The numbers are part of the saved text, as dictionary keys of this type are written by number.
/// </summary>
public enum Level
{
    Easy = 0,
    Normal = 1,
    Hard = 2,
}

public sealed class Inventory
{
    public int knives;
    public List<string>? tags;
    /// <summary>
    /// Starts white, so the entries in Sample that set no tint still carry a colour.
    /// </summary>
    public Color tint = Color.White;
}

/// <summary>A plain structure copied by value.</summary>
public struct Pair
{
    public int left;
    public string? right;
}

/// <summary>
/// Has no parameterless constructor, setter or public field, so both values must be known when it
/// is created.
/// </summary>
public sealed class Positional
{
    public Positional(int a, string b)
    {
        A = a;
        B = b;
    }

    public int A { get; }

    public string B { get; }
}

/// <summary>
/// A field of this type doesn't say which class to create.
/// </summary>
public interface IShape
{
}

/// <summary>One field of every kind the format carries, as a per-object record.</summary>
public sealed class AllKinds
{
    /// <summary>
    /// Fields are written in declaration order, so moving one changes the text.
    /// </summary>
    public Level level;
    public bool flag;
    public byte b;
    public sbyte sb;
    public short s;
    public ushort us;
    public int i;
    public uint ui;
    public long l;
    public ulong ul;
    public char c;
    public float f;
    public double d;
    public float nan;
    public double infinity;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    public Quaternion q;
    public Color color;
    public Rect rect;
    public Bounds bounds;
    public Pair pair;
    public int? someInt;
    /// <summary>
    /// Sample leaves this null, beside someInt which has a value, to cover both states of a
    /// nullable.
    /// </summary>
    public int? noInt;
    public Vector3? maybeVector;
    public string? text;
    public Dictionary<int, float>? byInt;
    public Dictionary<Level, string>? byLevel;
    public Dictionary<float, int>? byFloat;
    public Dictionary<string, Vector2>? byText;
    public Dictionary<long, bool>? byLong;
    public List<Vector3>? vectors;
    public int[]? array;
    public List<List<int>>? nested;
    public HashSet<string>? set;
    /// <summary>
    /// This field and the next two are declared as interfaces, so a reader has to choose the
    /// concrete collection itself.
    /// </summary>
    public IList<int>? listInterface;
    public IReadOnlyList<Color>? readOnly;
    public IEnumerable<string>? sequence;
    public Inventory? inventory;
    public List<Inventory>? inventories;
    /// <summary>
    /// With no declared type, the text alone must tell the kind. Sample keeps to doubles, strings
    /// and booleans, since an int 1 and a double 1.0 are both written as 1.
    /// </summary>
    public object? untypedNumber;
    public object? untypedList;
    public List<float>? floats;
    public Queue<int>? queue;
    /// <summary>
    /// A stack enumerates from the top, so pushing the items back in that order would turn it
    /// upside down.
    /// </summary>
    public Stack<string>? stack;
    public System.Collections.IEnumerable? untypedSequence;
    public LinkedList<Level>? linked;

    /// <summary>
    /// Builds a new object on each call, so a caller may change it. Some values don't survive
    /// exactly: 123456789f in v3 is written as 1.234568E+08, which reads back as a slightly
    /// different float but is written the same again.
    /// </summary>
    public static AllKinds Sample() => new()
    {
        level = Level.Hard,
        flag = true,
        b = 255,
        sb = -100,
        s = -30000,
        us = 60000,
        i = -123456,
        ui = 4000000000,
        l = -999999999999999,
        ul = 999999999999999,
        c = 'Ä',
        f = 3.25f,
        d = 0.1,
        nan = float.NaN,
        infinity = double.NegativeInfinity,
        v2 = new Vector2(1, -2),
        v3 = new Vector3(0.5f, 1e-5f, 123456789f),
        v4 = new Vector4(1, 2, 3, 4),
        q = new Quaternion(0, 0.7071068f, 0, 0.7071068f),
        color = new Color(1, 0.5f, 0.25f, 0.75f),
        rect = new Rect(-1, -2, 10, 20),
        bounds = new Bounds(new Vector3(1, 2, 3), new Vector3(2, 4, 6)),
        pair = new Pair { left = 4, right = "four" },
        someInt = 7,
        maybeVector = new Vector3(1, 2, 3),
        text = "line\nbreak \"quoted\" back\\slash",
        byInt = new() { [1] = 0.25f, [-3] = 2 },
        byLevel = new() { [Level.Easy] = "e", [Level.Hard] = "h" },
        byFloat = new() { [1.5f] = 1, [-0.25f] = 2 },
        byText = new() { ["a"] = new Vector2(1, 1), [""] = default },
        byLong = new() { [123456789012] = true },
        vectors = Enumerable.Range(0, 5).Select(k => new Vector3(k, k * 0.5f, -k)).ToList(),
        array = [3, 1, 2],
        nested = [[1, 2], [], [3]],
        set = ["x", "y"],
        listInterface = [9, 8],
        readOnly = [Color.Red, Color.Clear],
        sequence = ["s1", "s2"],
        inventory = new Inventory { knives = 3, tags = ["a", "b"], tint = Color.Blue },
        inventories = [new Inventory { knives = 1 }, new Inventory { knives = 2, tags = [] }],
        untypedNumber = 5.5,
        untypedList = new object?[] { 1.0, "a", true },
        floats = [float.PositiveInfinity, float.NaN, 1],
        queue = new Queue<int>([1, 2, 3]),
        stack = new Stack<string>(["bottom", "middle", "top"]),
        untypedSequence = new List<object> { "a", 2.0 },
        linked = new LinkedList<Level>([Level.Hard, Level.Easy]),
    };
}
