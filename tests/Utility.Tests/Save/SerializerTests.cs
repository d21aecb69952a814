/*
 * Pins the exact text that SaveSystemSerializer writes for numbers, strings, math types,
 * collections, dictionaries and whole records, because stored saves depend on that text. Most
 * tests compare against a literal string; a few also read the literal back through
 * SaveSystemDeserializer. Cases where the culture could matter run inside CultureScope under
 * de-DE, so a decimal comma slipping into the output fails them. The theory tables hold boxed
 * values or delegates, and the theory methods pass these to the serializer.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Tovenrik.Runtime;
using Tovenrik.Utilities.Save;

namespace Tovenrik.Utilities.Tests.Save;

/// <summary>Runs a body with the current culture set to one with a decimal comma, then restores it.</summary>
internal static class CultureScope
{
    /// <summary>
    /// The body has to finish its work before it returns, since the culture is put back at once.
    /// The finally block matters because a failed assertion throws: without it the decimal comma
    /// would stay on the thread for whatever runs there next.
    /// </summary>
    public static void Run(string culture, Action body)
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            body();
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }
}

/// <summary>
/// ExampleSave is filled by a static call and written by its type, with no instance, so its values
/// are shared across the process. Tests in one xUnit collection don't run in parallel, which keeps
/// them from changing such values under each other.
/// </summary>
[Collection(SaveClassCollection.Name)]
public class ExampleTextTests
{
    [Fact]
    public void TheExampleSaveClassIsWrittenByteForByte()
    {
        ExampleSave.Fill();
        // Compared as one whole string, so a changed field order, an added space or a comma in 0.5
        // fails the test.
        var expected = "{\"name1\":3,\"name2\":1200,\"name3\":0.5,\"name4\":\"Bob \\\"B\\\"\",\"name5\":true," +
            "\"name6\":{\"x\":1,\"y\":2.5,\"z\":-3},\"name7\":[\"a\",\"b\"],\"name8\":{\"1\":0.25},\"name9\":2}";
        CultureScope.Run("de-DE", () => Assert.Equal(expected, SaveSystemSerializer.SerializeType(typeof(ExampleSave))));
    }
}

public class SerializerTests
{
    /// <summary>
    /// The boxed type picks the precision: a float gets seven significant digits and a double
    /// fifteen, so a third is 0.3333333 or 0.333333333333333. 1234567f just fits in seven digits,
    /// while 123456789f is rounded and moves to exponent form. On the small side 0.0001 stays plain
    /// and 0.00001 becomes 1E-05. Negative zero keeps its sign.
    /// </summary>
    public static TheoryData<object, string> Numbers => new()
    {
        { 0.0001f, "0.0001" },
        { 0.00001f, "1E-05" },
        { 1234567f, "1234567" },
        { 123456789f, "1.234568E+08" },
        { 1e20f, "1E+20" },
        { 1f / 3f, "0.3333333" },
        { -0f, "-0" },
        { 1.5f, "1.5" },
        { -2.25f, "-2.25" },
        { 0.0001, "0.0001" },
        { 0.00001, "1E-05" },
        { 1e20, "1E+20" },
        { 1.0 / 3.0, "0.333333333333333" },
        { -0.0, "-0" },
        { 123456789012345.0, "123456789012345" },
        { -5, "-5" },
        { 1200L, "1200" },
        { (byte)200, "200" },
        { (short)-12, "-12" },
        { ulong.MaxValue, "18446744073709551615" },
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void NumbersUseTheGeneralFormatWithAPointWhateverTheCulture(object value, string expected) =>
        CultureScope.Run("de-DE", () => Assert.Equal(expected, SaveSystemSerializer.SerializeObject(value)));

    [Fact]
    public void MathRecordsUseTheirMemberNamesAndAPoint() => CultureScope.Run("de-DE", () =>
    {
        Assert.Equal("{\"x\":1.5,\"y\":-2.25}", SaveSystemSerializer.SerializeVector2(new Vector2(1.5f, -2.25f)));
        Assert.Equal("{\"x\":1,\"y\":2,\"z\":3,\"w\":0.5}", SaveSystemSerializer.SerializeVector4(new Vector4(1, 2, 3, 0.5f)));
        Assert.Equal("{\"x\":0,\"y\":0,\"z\":0,\"w\":1}", SaveSystemSerializer.SerializeQuaternion(Quaternion.Identity));
        Assert.Equal("{\"r\":1,\"g\":0.5,\"b\":0,\"a\":0.25}", SaveSystemSerializer.SerializeColor(new Color(1, 0.5f, 0, 0.25f)));
        Assert.Equal("{\"x\":1,\"y\":2,\"width\":3,\"height\":4.5}", SaveSystemSerializer.SerializeRect(new Rect(1, 2, 3, 4.5f)));
        // Bounds is built from a centre and a full size but written with half sizes: a size of (1,
        // 2, 3) gives extents of (0.5, 1, 1.5).
        Assert.Equal(
            "{\"center\":{\"x\":1,\"y\":2,\"z\":3},\"extents\":{\"x\":0.5,\"y\":1,\"z\":1.5}}",
            SaveSystemSerializer.SerializeBounds(new Bounds(new Vector3(1, 2, 3), new Vector3(1, 2, 3))));
    });

    /// <summary>
    /// Each case is checked in both directions. The path ending in a backslash matters because an
    /// undoubled backslash there would escape the closing quote. Control characters with no short
    /// escape become four upper-case hex digits, while umlauts, emoji and the slash pass through
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData("plain", "\"plain\"")]
    [InlineData("say \"hi\"", "\"say \\\"hi\\\"\"")]
    [InlineData("C:\\dir\\", "\"C:\\\\dir\\\\\"")]
    [InlineData("a\nb\tc\rd\be\ff", "\"a\\nb\\tc\\rd\\be\\ff\"")]
    [InlineData("\u0001\u001f", "\"\\u0001\\u001F\"")]
    [InlineData("Brokoli ü 🥦 /", "\"Brokoli ü 🥦 /\"")]
    public void StringsEscapeQuotesBackslashesAndControlCharactersOnly(string value, string expected)
    {
        Assert.Equal(expected, SaveSystemSerializer.SerializeString(value));
        Assert.Equal(value, SaveSystemDeserializer.Deserialize(expected, typeof(string)));
    }

    /// <summary>
    /// Null is what drops a field, not a default value: left is written even at 0. In Pair the
    /// dropped field comes last, so the comma after left must go with it.
    /// </summary>
    [Fact]
    public void FieldsThatHoldNoneAreLeftOutWithNoDanglingComma()
    {
        Assert.Equal("{\"left\":0}", SaveSystemSerializer.Serialize(new Pair()));
        Assert.Equal("{\"left\":1}", SaveSystemSerializer.Serialize(new Pair { left = 1, right = null }));
        Assert.Equal("{\"left\":1,\"right\":\"r\"}", SaveSystemSerializer.Serialize(new Pair { left = 1, right = "r" }));
        Assert.Equal("{}", SaveSystemSerializer.Serialize(new ShapeHolder()));
    }

    [Fact]
    public void CollectionsAndDictionaries()
    {
        Assert.Equal("[{\"x\":1,\"y\":2},{\"x\":3,\"y\":4}]", SaveSystemSerializer.SerializeObject(new List<Vector2> { new(1, 2), new(3, 4) }));
        Assert.Equal("[]", SaveSystemSerializer.SerializeObject(new List<int>()));
        Assert.Equal("{}", SaveSystemSerializer.SerializeObject(new Dictionary<string, int>()));
        Assert.Equal("{\"a\":1}", SaveSystemSerializer.SerializeObject(new Dictionary<string, int> { ["a"] = 1 }));
        // A set is written in its enumeration order, here the order in which the items were added.
        Assert.Equal("[1,2]", SaveSystemSerializer.SerializeObject(new HashSet<int> { 1, 2 }));
        Assert.Equal("[[1],[]]", SaveSystemSerializer.SerializeObject(new int[][] { [1], [] }));
    }

    /// <summary>
    /// JSON allows nothing but strings as keys, so numbers are quoted too. An enum key is written
    /// as its number, Level.Hard as "2", which means renumbering Level changes the text. Float keys
    /// follow the culture-free number format, and quotes inside string keys are escaped as in
    /// values.
    /// </summary>
    public static TheoryData<object, string> Keys => new()
    {
        { new Dictionary<int, string> { [5] = "five", [-1] = "minus" }, "{\"5\":\"five\",\"-1\":\"minus\"}" },
        { new Dictionary<Level, int> { [Level.Hard] = 1 }, "{\"2\":1}" },
        { new Dictionary<float, int> { [1.5f] = 1, [float.NaN] = 2 }, "{\"1.5\":1,\"NaN\":2}" },
        { new Dictionary<string, int> { ["a \"b\""] = 1 }, "{\"a \\\"b\\\"\":1}" },
        { new Dictionary<long, bool> { [1200] = true }, "{\"1200\":true}" },
        { new Dictionary<char, int> { ['c'] = 1 }, "{\"c\":1}" },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void DictionaryKeysAreStringValues(object dictionary, string expected) =>
        CultureScope.Run("de-DE", () => Assert.Equal(expected, SaveSystemSerializer.SerializeObject(dictionary)));

    /// <summary>
    /// Bare NaN or Infinity isn't valid JSON, so these values are written in quotes, while the
    /// finite 1 beside them stays unquoted.
    /// </summary>
    [Fact]
    public void NonFiniteNumbersAreWrittenAsQuotedWordsThatParse()
    {
        var text = SaveSystemSerializer.SerializeObject(new List<float> { float.NaN, float.PositiveInfinity, float.NegativeInfinity, 1 });
        Assert.Equal("[\"NaN\",\"Infinity\",\"-Infinity\",1]", text);
        Assert.Equal("\"-Infinity\"", SaveSystemSerializer.SerializeObject(double.NegativeInfinity));
        // Parse throws on text that isn't valid JSON, so it serves as the check and needs no
        // assertion.
        using var _ = JsonDocument.Parse(SaveSystemSerializer.SerializeVector3(new Vector3(float.NaN, 1, 2)));
    }

    [Fact]
    public void CharactersAreOneCharacterStringsThatReadBack()
    {
        Assert.Equal("\"q\"", SaveSystemSerializer.SerializeObject('q'));
        Assert.Equal('q', SaveSystemDeserializer.Deserialize("\"q\"", typeof(char)));
    }

    /// <summary>
    /// The cases are delegates so that the exception is raised inside the test and not while the
    /// table is built. A null list element or dictionary value is an error, although a null field
    /// is merely left out. PerObjectFieldSave fails when written by type alone, as there is no
    /// object to read perObject from. The self-holding object shows that nesting stops at a depth
    /// limit instead of recursing until the stack overflows.
    /// </summary>
    public static TheoryData<Func<string>, string> WriteFailures => new()
    {
        { () => SaveSystemSerializer.SerializeObject(new List<string?> { "a", null }), "none element" },
        { () => SaveSystemSerializer.SerializeObject(new Dictionary<int, string?> { [1] = null }), "none value" },
        { () => SaveSystemSerializer.SerializeObject(SmallLevel.Low), "32 bits" },
        { () => SaveSystemSerializer.SerializeType(typeof(PerObjectFieldSave)), "per-object field" },
        { () => SaveSystemSerializer.Serialize(new SelfHolding()), "deeper than 64" },
    };

    [Theory]
    [MemberData(nameof(WriteFailures))]
    public void WritingFailsWithAnErrorForDataTheFormatCannotHold(Func<string> write, string message)
    {
        // Throws accepts this exact exception type and no subclass; the message is matched by a
        // fragment, so its other wording may change.
        var e = Assert.Throws<SaveDataException>(() => write());
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// SerializeField returns a bare name and value without braces, and an empty string for a null
    /// field, so a caller joining the pieces must skip the empty ones. SerializeFields adds the
    /// braces and writes just the listed fields: left is 1 here but absent.
    /// </summary>
    [Fact]
    public void SingleFieldsAndChosenFields()
    {
        Assert.Equal("\"perObject\":2", SaveSystemSerializer.SerializeField(new PerObjectFieldSave(), typeof(PerObjectFieldSave).GetField("perObject")!));
        Assert.Equal(string.Empty, SaveSystemSerializer.SerializeField(new Pair(), typeof(Pair).GetField("right")!));
        Assert.Equal("{\"right\":\"r\"}", SaveSystemSerializer.SerializeFields([typeof(Pair).GetField("right")!], new Pair { left = 1, right = "r" }));
    }

    /// <summary>
    /// The second record shows ownField written ahead of baseField, so the order is part of the
    /// expected text.
    /// </summary>
    [Fact]
    public void FieldsAreWrittenInDeclarationOrderClassLevelOnesIncluded()
    {
        Assert.Equal("{\"shared\":1,\"perObject\":2}", SaveSystemSerializer.Serialize(new PerObjectFieldSave()));
        Assert.Equal("{\"shared\":3,\"ownField\":2,\"baseField\":1}", SaveSystemSerializer.Serialize(new DerivedRecord()));
    }
}
