/*
 * Checks SettingsAssetReader, which turns JSON text into an object of a given class, in two ways.
 * For the Accepted and Refused texts System.Text.Json is the measure, so no expected values are
 * written down. For faults, unknown keys and custom value readers the tests state the message,
 * line and column themselves. The nested classes at the end are the targets: Probe for members the
 * reader supports, Odd for members it must refuse, Custom for members with a value reader of their
 * own.
 */
using System.Text.Json.Serialization;
using System.Text.Json;
using System.Text;
using Tovenrik.Runtime.Assets;

namespace Tovenrik.Runtime.Tests.Assets;

/// <summary>
/// The asset reader against the serializer the assets were read with before (reflection, fields included, comments
/// skipped, trailing commas allowed, enumerations by name): both read the same text, and the results, written out by
/// the serializer, must be the same text; a text the serializer refuses the reader must refuse too.
/// </summary>
public sealed class SettingsAssetReaderTests
{
    /// <summary>
    /// Name matching keeps its default, which is case-sensitive, so \"count\" does not set Count.
    /// Numbers in quotes are refused by default as well.
    /// </summary>
    private static readonly JsonSerializerOptions Oracle = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>
    /// Writes both results for comparison. Named floating point literals let an infinity or NaN be
    /// written as text instead of making the serializer throw, so such a value would show up as a
    /// difference.
    /// </summary>
    private static readonly JsonSerializerOptions Writer = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>Texts the serializer reads: every one must read to the same values.</summary>
    public static TheoryData<string> Accepted => new()
    {
        "{}",
        "{ // a comment\n \"Count\": 1, /* another */ \"Text\": \"t\", }",
        "\uFEFF{ \"Count\": 2 }",
        """{ "Count": -0, "Big": 9007199254740993, "Small": 255, "Unsigned": 4294967295, "Ratio": 1e-3, "Precise": 12.5e300, "Money": 1.10 }""",
        """{ "Flag": false, "Text": "line\nbreak \u00e9", "Letter": "z", "Property": 8 }""",
        """{ "nope": { "a": [1, { "b": null }] }, "alsoNope": [1, 2, "x"], "third": "x", "count": 99, "Count": 4 }""",
        """{ "Child": { "Tags": ["y"] }, "Numbers": [3], "Names": [], "Kept": { "A": 2 } }""",
        """{ "Items": [ { "A": 1 }, { "Next": { "A": 3, "Next": null } } ], "Grid": [[1, 2], [], [3]] }""",
        """{ "Scores": { "a": 1, "a": 2, "b": 3 }, "ReadOnlyNames": ["p", "q"], "Where": { "X": 1, "Y": 2, "Z": 3 } }""",
        """{ "Text": null, "Child": null, "MaybeMood": null, "MaybeCount": null, "Items": null, "Numbers": null, "Names": null }""",
        """{ "MaybeMood": "happy", "MaybeCount": 12 }""",
        """{ "Count": 1, "Count": 2, "Child": { "A": 1 }, "Child": { "Tags": [] } }""",
        """{ "Co\u0075nt": 3 }""",
        """{ "GetOnly": 1, "PrivateSetter": 1, "ReadOnlyField": 1, "Hidden": 1, "Constant": 1 }""",
        """{ "Mood": "Angry" }""",
        """{ "Mood": "angry" }""",
        """{ "Mood": "HAPPY" }""",
        """{ "Mood": " Angry " }""",
        """{ "Mood": 5 }""",
        """{ "Mood": 42 }""",
        """{ "Mood": "5" }""",
        """{ "Mood": "+1" }""",
        """{ "Mood": "Angry," }""",
        """{ "Mood": "Angry, Happy" }""",
        """{ "Perms": "Read, Write" }""",
        """{ "Perms": "read,exec" }""",
        """{ "Perms": 7 }""",
        """{ "Perms": "None" }""",
        """{ "Ratio": 3.4028235e38, "Precise": -1.7976931348623157e308, "Money": 79228162514264337593543950335 }""",
    };

    /// <summary>Texts the serializer refuses (or reads to null): every one must be refused.</summary>
    public static TheoryData<string> Refused => new()
    {
        "",
        "   // only a comment",
        "{",
        "{ \"Count\": 1,",
        "null",
        "[]",
        "3",
        "{} {}",
        "{ \"Count\": 1 } x",
        "{ \"Count\" 1 }",
        "{ 'Count': 1 }",
        "{ \"Count\": 01 }",
        "{ \"Count\": }",
        "{ \"Count\": 1.5 }",
        "{ \"Count\": 1.0 }",
        "{ \"Count\": 1e2 }",
        "{ \"Count\": 3e9 }",
        "{ \"Count\": \"3\" }",
        "{ \"Count\": null }",
        "{ \"Count\": true }",
        "{ \"Small\": 256 }",
        "{ \"Small\": -1 }",
        "{ \"Unsigned\": -1 }",
        "{ \"Big\": 9223372036854775808 }",
        "{ \"Flag\": 1 }",
        "{ \"Flag\": \"true\" }",
        "{ \"Flag\": null }",
        "{ \"Text\": 5 }",
        "{ \"Text\": {} }",
        "{ \"Text\": [\"a\"] }",
        "{ \"Letter\": \"zz\" }",
        "{ \"Ratio\": \"0.5\" }",
        "{ \"Mood\": \"Nope\" }",
        "{ \"Mood\": \"\" }",
        "{ \"Mood\": \"Calm,,Angry\" }",
        "{ \"Mood\": 1.5 }",
        "{ \"Mood\": null }",
        "{ \"Mood\": true }",
        "{ \"Perms\": \"Read|Write\" }",
        "{ \"Perms\": 256 }",
        "{ \"MaybeMood\": \"Nope\" }",
        "{ \"MaybeCount\": \"1\" }",
        "{ \"Numbers\": {} }",
        "{ \"Numbers\": [1, \"2\"] }",
        "{ \"Numbers\": [1, null] }",
        "{ \"Names\": \"a\" }",
        "{ \"Child\": [] }",
        "{ \"Child\": 3 }",
        "{ \"Child\": { \"A\": \"x\" } }",
        "{ \"Items\": [ {}, { \"Tags\": [1] } ] }",
        "{ \"Where\": null }",
        "{ \"Scores\": [] }",
        "{ \"Scores\": { \"a\": null } }",
        "{ \"nope\": [1, 2 }",
        "{ \"nope\": { \"a\": } }",
        new string('[', 70),
        "{ \"Child\": " + string.Concat(Enumerable.Repeat("{ \"Next\": ", 70)) + "null" + new string('}', 70) + " }",
    };

    /// <summary>
    /// An object or list in the text replaces the one from the initializer and is not merged with
    /// it. For example, a Child that sets just Tags must come out with A = 0, not the 1 that Probe
    /// starts with, and `\"Numbers\": [3]` must give one item, not three. Of repeated keys the last
    /// one counts.
    /// </summary>
    [Theory]
    [MemberData(nameof(Accepted))]
    public void ReadsEveryAcceptedTextAsTheSerializerDoes(string text)
    {
        var expected = ReadAsBefore(text);
        // Guards the list itself: a text that the serializer reads to null belongs in Refused.
        Assert.NotNull(expected);

        // IsType demands exactly Probe; a derived type would not do.
        var actual = Assert.IsType<Probe>(SettingsAssetReader.Read(Encoding.UTF8.GetBytes(text), typeof(Probe)));

        // Comparing the written texts covers nested objects and lists without an equality method
        // on the classes. It does not cover Hidden, which is internal and so is left out of both
        // texts.
        Assert.Equal(JsonSerializer.Serialize(expected, Writer), JsonSerializer.Serialize(actual, Writer));
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void RefusesEveryTextTheSerializerRefuses(string text)
    {
        // Null stands for both ways of refusing: a JsonException, and the text `null`, which the
        // serializer reads without complaint. Another kind of exception is not caught and fails
        // the test.
        object? oracle;
        try
        {
            oracle = ReadAsBefore(text);
        }
        catch (JsonException)
        {
            oracle = null;
        }

        Assert.Null(oracle);
        var fault = Assert.Throws<SettingsAssetFault>(() => SettingsAssetReader.Read(Encoding.UTF8.GetBytes(text), typeof(Probe)));
        // The message opens with the path of the faulty value, and `$` is the root.
        Assert.StartsWith("$", fault.Message, StringComparison.Ordinal);
        Assert.InRange(fault.Line, 1, 2);
        // Columns count from 1 and may stand one past the end, where a text stops too soon. For
        // the empty text that leaves column 1 alone.
        Assert.InRange(fault.Column, 1, text.Length + 1);
    }

    /// <summary>
    /// Columns count characters, not bytes: in the text with two accented letters, \"yes\" starts
    /// at column 25, though it is the 27th byte in UTF-8. A wrong value is reported at its first
    /// character, an unfinished text at its end: `{ \"Flag\": false` has 15 characters and gives
    /// column 16. A key with a space is put in the path as `['two words']`.
    /// </summary>
    [Theory]
    [InlineData("{\n  \"Child\": { \"A\": 1.5 }\n}", 2, 19, "$.Child.A: expected a whole number from -2147483648 to 2147483647 (Int32), found the number 1.5")]
    [InlineData("{ \"Mood\": \"Nope\" }", 1, 11, "$.Mood: 'Nope' is not a name of Mood")]
    [InlineData("{ \"Text\": \"\u00e9\u00e9\", \"Flag\": \"yes\" }", 1, 25, "$.Flag: expected true or false, found a text")]
    [InlineData("{ \"Items\": [ {},\n   { \"Tags\": [\"a\", 2] } ] }", 2, 20, "$.Items[1].Tags[1]: expected a text, found the number 2")]
    [InlineData("{ \"Scores\": { \"two words\": true } }", 1, 28, "$.Scores['two words']: expected a whole number (Int32), found true")]
    [InlineData("{ \"Where\": null }", 1, 12, "$.Where: expected an object (Point), found null")]
    [InlineData("[]", 1, 1, "$: expected an object (Probe), found an array")]
    [InlineData("null", 1, 1, "$: expected an object (Probe), found null")]
    [InlineData("{\n  \"Count\": 1,\n", 3, 1, "$: Expected start of a property name or value")]
    [InlineData("{ \"Child\": { \"A\": } }", 1, 19, "$.Child.A: '}' is an invalid start of a value.")]
    [InlineData("{ \"Flag\": tru }", 1, 11, "$.Flag: 'tru }' is an invalid JSON literal.")]
    [InlineData("{ \"Count\": 01 }", 1, 12, "$.Count: Invalid leading zero before '1'.")]
    [InlineData("{ \"Flag\": false", 1, 16, "$: Expected depth to be zero")]
    public void AFaultSaysWhereAndWhat(string text, int line, int column, string message)
    {
        var fault = Assert.Throws<SettingsAssetFault>(() => SettingsAssetReader.Read(Encoding.UTF8.GetBytes(text), typeof(Probe)));

        // Compares the start alone, so the reader may add more after the expected words. The
        // position must match exactly.
        Assert.StartsWith(message, fault.Message, StringComparison.Ordinal);
        Assert.Equal((line, column), (fault.Line, fault.Column));
    }

    /// <summary>The serializer reads a number beyond the type as infinity; the reader promises finite numbers in range.</summary>
    [Theory]
    [InlineData("{ \"Ratio\": 1e39 }", 12, "$.Ratio: expected a finite number from -3.4028235E+38 to 3.4028235E+38 (Single), found the number 1e39")]
    [InlineData("{ \"Ratio\": -1e999 }", 12, "$.Ratio: expected a finite number from -3.4028235E+38 to 3.4028235E+38 (Single), found the number -1e999")]
    [InlineData("{ \"Precise\": 1e999 }", 14, "$.Precise: expected a finite number from -1.7976931348623157E+308 to 1.7976931348623157E+308 (Double), found the number 1e999")]
    [InlineData("{ \"Money\": 1e39 }", 12, "$.Money: expected a finite number from -79228162514264337593543950335 to 79228162514264337593543950335 (Decimal), found the number 1e39")]
    public void ANumberBeyondItsTypeIsRefusedRatherThanReadAsInfinity(string text, int column, string message)
    {
        var fault = Assert.Throws<SettingsAssetFault>(() => SettingsAssetReader.Read(Encoding.UTF8.GetBytes(text), typeof(Probe)));

        // The whole message is compared here, including the range. The number is quoted as the
        // text spells it, 1e39, and not as the parsed value, which could be an infinity.
        Assert.Equal(message, fault.Message);
        Assert.Equal((1, column), (fault.Line, fault.Column));
    }

    /// <summary>A broken character is one positioned fault wherever it stands: a text, a key, a skipped value, a comment.</summary>
    [Theory]
    [InlineData(new byte[] { 0x7B, 0x20, 0x22, 0x54, 0x65, 0x78, 0x74, 0x22, 0x3A, 0x20, 0x22, 0x61, 0xC3, 0x28, 0x22, 0x20, 0x7D }, 1, 13, "0xC3")]
    [InlineData(new byte[] { 0x7B, 0x0A, 0x20, 0x22, 0xFF, 0x22, 0x3A, 0x20, 0x31, 0x20, 0x7D }, 2, 3, "0xFF")]
    [InlineData(new byte[] { 0x7B, 0x20, 0x2F, 0x2F, 0x20, 0xE2, 0x82, 0x0A, 0x7D }, 1, 6, "0xE2 0x82")]
    public void InvalidUtf8IsAPositionedFault(byte[] text, int line, int column, string bytes)
    {
        // The bytes go in as they are, because Encoding.UTF8.GetBytes could not produce invalid
        // UTF-8 from a string.
        var fault = Assert.Throws<SettingsAssetFault>(() => SettingsAssetReader.Read(text, typeof(Probe)));

        Assert.Equal((line, column), (fault.Line, fault.Column));
        // The path is the bare root wherever the bad character stands, so line and column alone
        // tell the place. A sequence of several bytes that is cut short is one fault which names
        // them together, as in 0xE2 0x82.
        Assert.StartsWith("$: the text is not UTF-8: " + bytes + " here", fault.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void EveryKeyThatNamesNoMemberIsReportedWithItsPlaceAndTheNearestMemberAndTheRestStillReads()
    {
        // Mixes keys to report with keys that must pass in silence. \"free key\" is a dictionary
        // entry and names no member, GetOnly is a member though it cannot be set, and \"deep\"
        // lies inside a value that is skipped whole.
        var text = "{\n  \"count\": 3, \"Count\": 4,\n  \"Child\": { \"Tgas\": [\"x\"], \"A\": 2 },\n  \"Items\": [ {}, { \"Nxet\": null } ],\n"
            + "  \"Scores\": { \"free key\": 1 }, \"Where\": { \"X\": 1, \"W\": 2 }, \"zzzzzzzz\": { \"deep\": [1] }, \"GetOnly\": 5\n}";
        // The reader adds to this list as it goes. With the list given, unknown keys are collected
        // here and reading carries on.
        var unknown = new List<UnknownSettingsKey>();

        var read = (Probe)SettingsAssetReader.Read(Encoding.UTF8.GetBytes(text), typeof(Probe), null, unknown);

        // \"count\" did not set the member; the correctly spelled key after it did.
        Assert.Equal(4, read.Count);
        Assert.Equal(2, read.Child!.A);
        // Entries come in the order of the text, and the position is that of the key's opening
        // quote, not of its value. W is one edit away from both X and Y, and the first declared is
        // expected. Nothing is near \"zzzzzzzz\", so its suggestion is null.
        Assert.Equal(
            [
                ("$.count", 2, 3, "Probe", "Count"),
                ("$.Child.Tgas", 3, 14, "Inner", "Tags"),
                ("$.Items[1].Nxet", 4, 20, "Inner", "Next"),
                ("$.Where.W", 5, 51, "Point", "X"),
                ("$.zzzzzzzz", 5, 61, "Probe", (string?)null),
            ],
            unknown.Select(u => (u.Path, u.Position.Line, u.Position.Column, u.ClassName, u.Nearest)));
    }

    /// <summary>
    /// The same name in another case wins outright, so \"gameid\" gives GameID and not GameKey. A
    /// distance of four added letters, from Publisher to PublisherName, still counts as near;
    /// AppleStoreId is too far from all five names.
    /// </summary>
    [Theory]
    [InlineData("gameid", "GameID")]
    [InlineData("GameId", "GameID")]
    [InlineData("PublisherNmae", "PublisherName")]
    [InlineData("Publisher", "PublisherName")]
    [InlineData("TermsOfUseUrl", "TermsOfUseURL")]
    [InlineData("AppleStoreId", null)]
    public void TheNearestMemberIsTheSameNameInAnotherCaseElseTheFewestEditsElseNone(string key, string? nearest)
    {
        string[] names = ["GameID", "PublisherName", "PrivacyPolicyURL", "TermsOfUseURL", "GameKey"];

        Assert.Equal(nearest, SettingsAssetReader.Nearest(key, names));
    }

    [Fact]
    public void NonPublicMembersAreNeverWritten()
    {
        // The keys are passed over without a fault, and the initial values 2, 6 and 9 must
        // survive. Hidden has to be read directly because the serializer comparison cannot see it.
        var read = (Probe)SettingsAssetReader.Read("""{ "Hidden": 1, "PrivateSetter": 1, "GetOnly": 1 }"""u8, typeof(Probe));

        Assert.Equal(2, read.Hidden);
        Assert.Equal(6, read.PrivateSetter);
        Assert.Equal(9, read.GetOnly);
    }

    /// <summary>
    /// The type of a member matters when the text sets it, not when the class is first looked at.
    /// Otherwise the last case, which leaves the unsupported members alone, could not be read from
    /// Odd at all. Setting Callback to null is enough to bring the fault.
    /// </summary>
    [Theory]
    [InlineData("""{ "Callback": null }""", "the member 'Callback' of Tovenrik.Runtime.Tests.Assets.SettingsAssetReaderTests+Odd holds a System.Action")]
    [InlineData("""{ "Anything": 1 }""", "the member 'Anything' of Tovenrik.Runtime.Tests.Assets.SettingsAssetReaderTests+Odd holds a System.Object")]
    [InlineData("""{ "When": "2024-01-01" }""", "holds a System.DateTime")]
    [InlineData("""{ "Queue": [1] }""", "holds a System.Collections.Generic.Queue`1")]
    [InlineData("""{ "Keyed": { "1": 2 } }""", "holds a System.Collections.Generic.Dictionary`2")]
    [InlineData("""{ "Made": {} }""", "SettingsAssetReaderTests+NoDefaultConstructor has no public parameterless constructor")]
    [InlineData("""{ "Positive": -1 }""", "$.Positive: the setter of Odd.Positive refused the value: must not be negative")]
    [InlineData("""{ "Unknown": 1, "Fine": 2, "Positive": 3 }""", null)]
    public void AnUnsupportedMemberIsAnErrorNamingItsTypeAndTheMemberWhenTheTextSetsIt(string text, string? message)
    {
        // A null message marks a text that must be read without a fault.
        if (message is null)
        {
            Assert.Equal(2, ((Odd)SettingsAssetReader.Read(Encoding.UTF8.GetBytes(text), typeof(Odd))).Fine);
            return;
        }

        var fault = Assert.Throws<SettingsAssetFault>(() => SettingsAssetReader.Read(Encoding.UTF8.GetBytes(text), typeof(Odd)));
        // Contains, since some cases give just the middle of the message.
        Assert.Contains(message, fault.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A key that is missing never reaches the value reader, so Shout keeps its initial
    /// \"default\". A null in the text must end as null.
    /// </summary>
    [Theory]
    [InlineData("""{ "Shout": "hey" }""", "HEY")]
    [InlineData("""{ "Shout": null }""", null)]
    [InlineData("""{ "Other": 1 }""", "default")]
    public void AMemberWithItsOwnValueReaderIsReadByIt(string text, string? expected)
    {
        var read = (Custom)SettingsAssetReader.Read(Encoding.UTF8.GetBytes(text), typeof(Custom));
        Assert.Equal(expected, read.Shout);
    }

    /// <summary>
    /// Four ways to go wrong: the value reader throws, it leaves part of the value unread, it
    /// returns a type the member cannot hold, or the attribute names a type that is no value
    /// reader. In all four the fault must carry the member's path and the place where its value
    /// starts.
    /// </summary>
    [Theory]
    [InlineData("""{ "Shout": 3 }""", 12, "$.Shout: shouting needs a text")]
    [InlineData("""{ "Shout": { "a": 1 } }""", 12, "$.Shout: UpperCase did not read exactly the one value")]
    [InlineData("""{ "Number": "x" }""", 13, "$.Number: UpperCase gave a System.String for a member of type System.Int32")]
    [InlineData("""{ "Broken": "x" }""", 13, "$.Broken: the value reader System.String of the member 'Broken'")]
    public void AValueReaderThatRefusesOrMisbehavesIsAPositionedFault(string text, int column, string message)
    {
        var fault = Assert.Throws<SettingsAssetFault>(() => SettingsAssetReader.Read(Encoding.UTF8.GetBytes(text), typeof(Custom)));
        Assert.StartsWith(message, fault.Message, StringComparison.Ordinal);
        Assert.Equal((1, column), (fault.Line, fault.Column));
    }

    /// <summary>The serializer, reading from a stream as the asset loader did (so a byte-order mark is allowed).</summary>
    private static Probe? ReadAsBefore(string text)
    {
        using var stream = new MemoryStream(Encoding.UTF8.GetBytes(text));
        return JsonSerializer.Deserialize<Probe>(stream, Oracle);
    }

    /// <summary>
    /// The gap before 5 makes names and numbers differ in more than order. A number without a name,
    /// such as 42, is accepted, and \"5\" in quotes means Happy.
    /// </summary>
    public enum Mood
    {
        Calm,
        Angry,
        Happy = 5,
    }

    /// <summary>
    /// Names joined by commas combine their bits, so \"Read, Write\" is 3. The byte underneath sets
    /// the range: 7 is read, 256 is refused.
    /// </summary>
    [Flags]
    public enum Perms : byte
    {
        None = 0,
        Read = 1,
        Write = 2,
        Exec = 4,
    }

    /// <summary>
    /// A struct, so unlike the nullable Inner members it cannot take null, and `\"Where\": null` is
    /// a fault.
    /// </summary>
    public struct Point
    {
        public int X;
        public int Y;
    }

    /// <summary>
    /// Next refers to its own class, which lets a text nest without end. The serializer's default
    /// depth limit is 64, so the Refused text with 70 levels fails there and must fail in the
    /// reader too.
    /// </summary>
    public sealed class Inner
    {
        public int A;
        public List<string>? Tags;
        public Inner? Next;
    }

    /// <summary>
    /// Many members start with something other than their type's default. That tells a member left
    /// alone from one that was cleared: Count is 7 if the text does not set it, 0 if the text says
    /// so. Changing an initial value can break tests that rely on it, such as the 2, 6 and 9 of the
    /// non-public members.
    /// </summary>
    public sealed class Probe
    {
        /// <summary>
        /// Accepted texts name this constant and the read-only field below; both must be passed
        /// over as the serializer does.
        /// </summary>
        public const int Constant = 1;
        public readonly int ReadOnlyField = 4;
        public int Count = 7;
        public long Big;
        public byte Small;
        public uint Unsigned;
        public float Ratio = 0.5f;
        public double Precise;
        public decimal Money;
        public bool Flag = true;
        public string? Text = "default";
        public char Letter = 'a';
        public Mood Mood = Mood.Calm;
        public Perms Perms = Perms.Read;
        public Mood? MaybeMood = Mood.Angry;
        public int? MaybeCount = 3;
        /// <summary>
        /// Starts filled in, so that a merge with the text's object would show in A or Tags.
        /// </summary>
        public Inner? Child = new() { A = 1, Tags = ["x"] };
        public Inner Kept = new() { A = 5 };
        public List<int>? Numbers = [1, 2];
        public List<Inner>? Items;
        public string[]? Names = ["a"];
        public int[][]? Grid;
        public Dictionary<string, int>? Scores;
        public Point Where = new() { X = 9 };
        /// <summary>
        /// An interface type, so the reader must choose a concrete collection for it.
        /// </summary>
        public IReadOnlyList<string>? ReadOnlyNames;
        internal int Hidden = 2;

        public int Property { get; set; } = 5;

        public int GetOnly { get; } = 9;

        /// <summary>
        /// Reflection could reach this setter, but the reader must treat the member as not writable
        /// and leave the 6.
        /// </summary>
        public int PrivateSetter { get; private set; } = 6;
    }

    /// <summary>
    /// The primary constructor takes a value, so there is no parameterless one and the reader
    /// cannot make an instance.
    /// </summary>
    public sealed class NoDefaultConstructor(int value)
    {
        public int Value = value;
    }

    /// <summary>
    /// Apart from Fine and Positive, the members have types the reader does not support. The texts
    /// set them one at a time to see the fault for each.
    /// </summary>
    public sealed class Odd
    {
        public Action? Callback;
        public object? Anything;
        public DateTime When;
        public Queue<int>? Queue;
        public Dictionary<int, int>? Keyed;
        public NoDefaultConstructor? Made;
        public int Fine;
        private int _positive;

        public int Positive
        {
            get => _positive;
            // Zero is allowed. For -1 the exception leaves _positive as it was, and the reader
            // must turn it into a fault that names Odd.Positive and carries this text.
            set => _positive = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "must not be negative");
        }
    }

    public sealed class UpperCase : ISettingsValueReader
    {
        /// <summary>
        /// The reader stands on the first token of the value when this is called. A null or a
        /// string is that one token, so nothing more need be read. For an object it returns without
        /// moving to the closing brace, which breaks the rule that exactly one value is read and so
        /// brings on that fault.
        /// </summary>
        public object? Read(ref Utf8JsonReader reader) => reader.TokenType switch
        {
            JsonTokenType.Null => null,
            JsonTokenType.String => reader.GetString()!.ToUpperInvariant(),
            JsonTokenType.StartObject => "an object, left unread",
            _ => throw new FormatException("shouting needs a text"),
        };
    }

    public sealed class Custom
    {
        [SettingsValueReader(typeof(UpperCase))]
        public string? Shout = "default";

        /// <summary>
        /// UpperCase gives a string, which an int member cannot hold; the mismatch is the case
        /// under test.
        /// </summary>
        [SettingsValueReader(typeof(UpperCase))]
        public int Number;

        /// <summary>
        /// A string is no ISettingsValueReader, so the attribute itself is wrong, and that shows
        /// when the text sets Broken.
        /// </summary>
        [SettingsValueReader(typeof(string))]
        public string? Broken;
    }
}
