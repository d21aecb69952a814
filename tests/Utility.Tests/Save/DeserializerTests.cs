/*
 * Checks how saved JSON text is read back into objects, which faults in it are passed over and
 * which make the read fail. Deserialize builds a new value, DeserializeInto fills an existing
 * object and DeserializeType fills the static fields of a class; the tests cover all three. Two
 * tables of cases feed the theories, one for faults that are tolerated and one for values that
 * raise SaveDataException. Text that breaks the JSON syntax itself raises the JSON reader's error
 * instead.
 */
using System.Numerics;
using System.Text.Json;
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime;
using Tovenrik.Utilities.Save;

namespace Tovenrik.Utilities.Tests.Save;

/// <summary>
/// Target for the tolerance cases. Most fields start with a value that is not their type's default,
/// so a test can tell a field that was skipped from one that was set to zero or null.
/// </summary>
public sealed class Lenient
{
    public int aFieldWhoseNameIsLongerThanTheNamesTheReaderLooksUpWithoutMakingAString = 1;
    public int count = 42;
    public float ratio = 0.5f;
    public long big = 9;
    public byte small = 7;
    public string? label = "keep";
    public Vector3 position = new(9, 9, 9);
    public List<int>? numbers = [1, 2];
    /// <summary>
    /// Starts as null, so a case can show that the reader makes a list where there was none.
    /// </summary>
    public List<int>? noList;
    public int? maybe = 1;
    public Level level = Level.Normal;
    public Bounds box;
    public Dictionary<int, string>? names;
    public Inventory? inventory = new();
    public double precise = 1;
}

/// <summary>
/// A text key such as "a" can't be turned into a vector, so reading this map has to fail.
/// </summary>
public sealed class KeyedByVector
{
    public Dictionary<Vector3, int>? map;
}

public class DeserializerTests
{
    [Fact]
    public void EveryCategoryRoundTrips() => CultureScope.Run("de-DE", () =>
    {
        // The whole test runs under German culture, where the decimal sign is a comma; numbers
        // written or read by the current culture would not survive the round trip.
        var original = AllKinds.Sample();
        var text = SaveSystemSerializer.Serialize(original);
        var read = Assert.IsType<AllKinds>(SaveSystemDeserializer.Deserialize(text, typeof(AllKinds)));

        // Equal text shows that nothing was lost between the two writes; the checks below compare
        // the values and types, which the text alone does not prove.
        Assert.Equal(text, SaveSystemSerializer.Serialize(read));
        Assert.Equal(original.vectors, read.vectors);
        Assert.Equal(original.bounds, read.bounds);
        Assert.Equal(original.byLevel, read.byLevel);
        Assert.Equal(original.byFloat, read.byFloat);
        Assert.Equal(original.byLong, read.byLong);
        Assert.Equal(original.ui, read.ui);
        Assert.Equal('Ä', read.c);
        Assert.True(float.IsNaN(read.nan));
        Assert.Equal(double.NegativeInfinity, read.infinity);
        Assert.Equal(7, read.someInt);
        Assert.Null(read.noInt);
        Assert.Equal(new Vector3(1, 2, 3), read.maybeVector);
        Assert.IsType<HashSet<string>>(read.set);
        // A stack lists its last pushed item first. Pushing the saved items in the order they were
        // written would turn it upside down, so this checks that the order is kept.
        Assert.Equal(["top", "middle", "bottom"], read.stack!);
        Assert.Equal([1, 2, 3], read.queue!);
        Assert.Equal(original.readOnly, read.readOnly);
        Assert.Equal(5.5, read.untypedNumber);
        // The constructor takes a centre and a full size, so a size of (2, 4, 6) must come back as
        // extents of (1, 2, 3).
        Assert.Equal(new Bounds(new Vector3(1, 2, 3), new Vector3(2, 4, 6)).Extents, read.bounds.Extents);
    });

    /// <summary>
    /// Each row holds a text, a getter and the expected value; where that equals the field's
    /// initial value, the entry was skipped. A number must be whole and in range: 3.0 and 1e3 are
    /// taken by an int, but 3.5, 3000000000 and 256 for a byte are not. Missing vector parts become
    /// 0 and do not keep the old 9. Surplus commas are dropped between elements but kept inside
    /// strings, even after an escaped quote.
    /// </summary>
    public static TheoryData<string, Func<Lenient, object?>, object?> LenientCases => new()
    {
        { "{\"count\":3.5}", x => x.count, 42 },
        { "{\"count\":\"3\"}", x => x.count, 42 },
        { "{\"count\":true}", x => x.count, 42 },
        { "{\"count\":-7}", x => x.count, -7 },
        { "{\"count\":3.0}", x => x.count, 3 },
        { "{\"count\":1e3}", x => x.count, 1000 },
        { "{\"count\":3000000000}", x => x.count, 42 },
        { "{\"small\":256}", x => x.small, (byte)7 },
        { "{\"small\":255}", x => x.small, (byte)255 },
        { "{\"big\":999999999999999}", x => x.big, 999999999999999L },
        { "{\"big\":1000000000000000}", x => x.big, 1000000000000000L },
        { "{\"big\":-9223372036854775808}", x => x.big, long.MinValue },
        { "{\"big\":9223372036854775808}", x => x.big, 9L },
        { "{\"ratio\":3}", x => x.ratio, 3f },
        { "{\"ratio\":1E-05}", x => x.ratio, 1e-5f },
        { "{\"ratio\":\"1.5\"}", x => x.ratio, 0.5f },
        { "{\"ratio\":\"NaN\"}", x => float.IsNaN(x.ratio), true },
        { "{\"precise\":\"-Infinity\"}", x => x.precise, double.NegativeInfinity },
        { "{\"label\":5}", x => x.label, "5" },
        { "{\"label\":false}", x => x.label, "false" },
        { "{\"label\":[1]}", x => x.label, "keep" },
        { "{\"position\":{\"x\":1}}", x => x.position, new Vector3(1, 0, 0) },
        { "{\"position\":{\"x\":\"2.5\",\"y\":true,\"z\":null}}", x => x.position, new Vector3(2.5f, 0, 0) },
        { "{\"position\":[4,5,6]}", x => x.position, new Vector3(4, 5, 6) },
        { "{\"box\":{\"center\":{\"x\":1},\"extents\":{\"x\":1,\"y\":2,\"z\":3}}}", x => x.box.Extents, new Vector3(1, 2, 3) },
        { "{\"maybe\":7}", x => x.maybe, 7 },
        { "{\"maybe\":null}", x => x.maybe, 1 },
        { "{\"level\":2}", x => x.level, Level.Hard },
        { "{\"level\":77}", x => x.level, (Level)77 },
        { "{\"level\":\"2\"}", x => x.level, Level.Normal },
        { "{\"names\":{\"1\":\"one\",\"-2\":\"minus two\"}}", x => x.names![1] + x.names[-2], "oneminus two" },
        { "{\"names\":{\"1\":\"a\",\"01\":\"b\"}}", x => x.names![1], "b" },
        { "{\"numbers\":[5,6,],}", x => string.Join(",", x.numbers!), "5,6" },
        { "{\"numbers\":[1,,2]}", x => string.Join(",", x.numbers!), "1,2" },
        { "{\"numbers\":[,1]}", x => string.Join(",", x.numbers!), "1" },
        { "{\"numbers\":[ , ,\n3 , ,]}", x => string.Join(",", x.numbers!), "3" },
        { "{\"numbers\":[,]}", x => string.Join(",", x.numbers!), string.Empty },
        { "{\"count\":1,,\"label\":\"a,,b\"}", x => x.count + x.label, "1a,,b" },
        { "{,\"count\":4}", x => x.count, 4 },
        { "{\"label\":\"[,\\\",,\"}", x => x.label, "[,\",," },
        { "{\"numbers\":\"x\"}", x => string.Join(",", x.numbers!), string.Empty },
        { "{\"noList\":{}}", x => x.noList!.Count, 0 },
        { "{\"gone\":1,\"count\":2}", x => x.count, 2 },
        { "{\"co\\u0075nt\":5}", x => x.count, 5 },
        { "{\"names\":{\"\\u0031\":\"one\"}}", x => x.names![1], "one" },
        { "{\"aFieldWhoseNameIsLongerThanTheNamesTheReaderLooksUpWithoutMakingAString\":5}", x => x.aFieldWhoseNameIsLongerThanTheNamesTheReaderLooksUpWithoutMakingAString, 5 },
        { "{\"count\":2}", x => x.label, "keep" },
        { "[1,2]", x => x.count, 42 },
    };

    [Theory]
    [MemberData(nameof(LenientCases))]
    public void TheReaderIsLenient(string json, Func<Lenient, object?> read, object? expected)
    {
        // A fresh target for each row, so that a skipped entry shows the initial value and not one
        // left by another row.
        var target = new Lenient();
        // Under German culture "2.5" and 1E-05 come out right only if they are parsed without
        // regard to the culture.
        CultureScope.Run("de-DE", () => SaveSystemDeserializer.DeserializeInto(json, target));
        Assert.Equal(expected, read(target));
    }

    [Fact]
    public void NestedObjectsAreFilledInPlaceAndListsReplaced()
    {
        var target = new Lenient();
        var inventory = target.inventory!;
        var numbers = target.numbers!;
        SaveSystemDeserializer.DeserializeInto("{\"inventory\":{\"knives\":4,\"tint\":{\"r\":0.5}},\"numbers\":[7]}", target);
        // The existing object is filled, so other references to it see the new values.
        Assert.Same(inventory, target.inventory);
        Assert.Equal(4, inventory.knives);
        // Only r is in the text; the missing channels become 0, as the missing parts of a vector
        // do.
        Assert.Equal(new Color(0.5f, 0, 0, 0), inventory.tint);
        Assert.NotSame(numbers, target.numbers);

        // An object where a list is expected fills the existing list in place and has no elements
        // to give, so [7] stays. A list that was null becomes an empty one in the same case.
        SaveSystemDeserializer.DeserializeInto("{\"numbers\":{}}", target);
        Assert.Equal([7], target.numbers!);
    }

    [Fact]
    public void ClassLevelReadOnlyFieldsAreNotReassignedButTheirObjectsAreFilled()
    {
        var inventory = ReadOnlyFieldsSave.inventory;
        // The text names all three fields. The 9 for the read-only number is ignored and it stays
        // 5, the plain field takes 4, and the read-only object stays in place while its knives
        // become 3.
        SaveSystemDeserializer.DeserializeType("{\"inventory\":{\"knives\":3},\"fixedValue\":9,\"plain\":4}", typeof(ReadOnlyFieldsSave));
        Assert.Equal((3, 5, 4), (inventory.knives, ReadOnlyFieldsSave.fixedValue, ReadOnlyFieldsSave.plain));

        // A reset follows the same rule: the plain field returns to 0 and the read-only ones keep
        // their value and their object.
        SaveManager.ResetSaveClass(typeof(ReadOnlyFieldsSave));
        Assert.Equal((5, 0), (ReadOnlyFieldsSave.fixedValue, ReadOnlyFieldsSave.plain));
        Assert.Same(inventory, ReadOnlyFieldsSave.inventory);
    }

    [Fact]
    public void ConstructorsTakeMembersByPosition()
    {
        // The names in the text differ from A and B, so only the order can match them to the
        // constructor's parameters. In the array form the surplus third value is ignored.
        var p = Assert.IsType<Positional>(SaveSystemDeserializer.Deserialize("{\"first\":1,\"second\":\"x\"}", typeof(Positional)));
        Assert.Equal((1, "x"), (p.A, p.B));
        p = Assert.IsType<Positional>(SaveSystemDeserializer.Deserialize("[2,\"y\",3]", typeof(Positional)));
        Assert.Equal((2, "y"), (p.A, p.B));
        Assert.Equal(
            new List<Vector3> { new(1, 2, 3) },
            SaveSystemDeserializer.Deserialize("[{\"x\":1,\"y\":2,\"z\":3}]", typeof(List<Vector3>)));
    }

    [Fact]
    public void UntypedTargetsGetDoublesTextBoolsArraysAndDictionaries()
    {
        var value = SaveSystemDeserializer.Deserialize("{\"a\":[1,\"b\",true,null],\"c\":{\"d\":2}}", typeof(object));
        var map = Assert.IsType<Dictionary<string, object?>>(value);
        // With no type to aim for, the number 1 becomes the double 1.0, and null stays as an
        // element.
        Assert.Equal(new object?[] { 1.0, "b", true, null }, map["a"]);
        Assert.Equal(2.0, Assert.IsType<Dictionary<string, object?>>(map["c"])["d"]);
    }

    public static TheoryData<string, Type> DataFailures => new()
    {
        { "{\"level\":1.5}", typeof(Lenient) },
        { "{\"numbers\":[1,null]}", typeof(Lenient) },
        { "{\"numbers\":[1,\"two\"]}", typeof(Lenient) },
        { "{\"names\":{\"x\":\"a\"}}", typeof(Lenient) },
        { "{\"map\":{\"a\":1}}", typeof(KeyedByVector) },
        { "{\"1\":null}", typeof(Dictionary<int, int>) },
        { "{\"a\":1}", typeof(Positional) },
        { "5", typeof(Positional) },
        { "\"text\"", typeof(Vector3) },
        { "{\"shape\":{}}", typeof(ShapeHolder) },
        { "[{\"x\":1}]", typeof(List<Vector3>) },
        { "{\"label\":\"\\uD800\"}", typeof(Lenient) },
    };

    [Theory]
    [MemberData(nameof(DataFailures))]
    public void ValuesTheReaderCannotPassOverFailTheRead(string json, Type target)
    {
        using var log = Log.Capture();
        Assert.Throws<SaveDataException>(() => SaveSystemDeserializer.Deserialize(json, target));
        // Of the rows, only the enumeration one contains 1.5; that failure must also be logged as
        // an error.
        if (json.Contains("1.5", StringComparison.Ordinal))
        {
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("enumeration", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Tolerance for surplus commas ends where the structure breaks: "[1,,2" fails for its missing
    /// bracket, and a comma before the first bracket or straight after a colon is not passed over.
    /// ThrowsAny is used because the JSON reader may throw a type derived from JsonException.
    /// </summary>
    [Theory]
    [InlineData("{\"count\":1")]
    [InlineData("{\"label\":\"x}")]
    [InlineData("[1,,2")]
    [InlineData(",[1]")]
    [InlineData("{\"count\":,1}")]
    [InlineData("{\"count\" 1}")]
    [InlineData("nul")]
    [InlineData("{\"count\":1}}")]
    public void MalformedTextFailsWithTheJsonReadersError(string json) =>
        Assert.ThrowsAny<JsonException>(() => SaveSystemDeserializer.Deserialize(json, typeof(Lenient)));

    [Fact]
    public void TextsThatHoldNothingAreArgumentErrors()
    {
        // A null text is refused under the name of the text parameter. Blank text and the literal
        // null get past that check and are refused as an empty node, hence the other name.
        Assert.Equal("jsonString", Assert.Throws<ArgumentNullException>(() => SaveSystemDeserializer.Deserialize(null!, typeof(int))).ParamName);
        Assert.Equal("node", Assert.Throws<ArgumentException>(() => SaveSystemDeserializer.Deserialize(" \n", typeof(int))).ParamName);
        Assert.Equal("node", Assert.Throws<ArgumentException>(() => SaveSystemDeserializer.Deserialize("null", typeof(int))).ParamName);
    }

    [Fact]
    public void AFailedReadLeavesTheTargetAsItWas()
    {
        var target = new Lenient();
        // The state is kept as text because nested objects are filled in place; a second reference
        // to the inventory would change along with it and hide the damage.
        var before = SaveSystemSerializer.Serialize(target);
        // The bad value, 0.5 for an enumeration, comes last, after four entries that could be
        // read. None of them may reach the target, not even the knives inside the nested
        // inventory.
        Assert.Throws<SaveDataException>(() => SaveSystemDeserializer.DeserializeInto(
            "{\"count\":1,\"label\":\"new\",\"inventory\":{\"knives\":9},\"numbers\":[3],\"level\":0.5}", target));
        Assert.Equal(before, SaveSystemSerializer.Serialize(target));
    }
}
