/*
 * Saves and reloads the static fields of WideNumbersSave, first through the serializer and
 * deserializer directly and then through SaveManager with an in-memory store. The fields are reset
 * between writing and reading, so the assertions see loaded values. Further tests use Lenient to
 * check the fifteen-digit form of doubles.
 */
using System.Globalization;
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime.Storage;
using Tovenrik.Utilities.Save;

namespace Tovenrik.Utilities.Tests.Save;

/// <summary>Numbers at the edges of their types keep their values through a save and a load.</summary>
[Collection(SaveClassCollection.Name)]
public sealed class WideNumberTests
{
    [Fact]
    public void LongIntegersDoublesNearTheirLimitAndDecimalsComeBackExactly()
    {
        WideNumbersSave.Fill();
        var text = SaveSystemSerializer.SerializeType(typeof(WideNumbersSave));
        Assert.Contains("\"big\":1234567890123456789,", text, StringComparison.Ordinal);
        Assert.Contains("\"price\":1.50,", text, StringComparison.Ordinal);
        // Needs seventeen digits: the fifteen-digit form rounds up past the largest double.
        Assert.Contains("\"largest\":1.7976931348623157E+308,", text, StringComparison.Ordinal);

        // Without the reset, values left over from Fill would pass the checks below even if
        // nothing was read.
        SaveManager.ResetSaveClass(typeof(WideNumbersSave));
        SaveSystemDeserializer.DeserializeType(text, typeof(WideNumbersSave));

        Assert.Equal(1_234_567_890_123_456_789, WideNumbersSave.big);
        Assert.Equal(ulong.MaxValue, WideNumbersSave.huge);
        // 9007199254740993 is 2^53 + 1, which a double can't hold, so a detour through double
        // would show here.
        Assert.Equal([1_000_000_000_000_000, -9_007_199_254_740_993, long.MaxValue, long.MinValue, 7], WideNumbersSave.ids!);
        Assert.Equal(double.MaxValue, WideNumbersSave.largest);
        Assert.Equal([-double.MaxValue, Math.BitDecrement(double.MaxValue), double.MaxValue * 0.9999999999999999], WideNumbersSave.nearLargest![..3]);
        Assert.Equal(1.7976931348623e308, WideNumbersSave.nearLargest[3]);
        // Floats get a tolerance because seven digits give 3.402823E+38, slightly below the
        // maximum.
        Assert.Equal(float.MaxValue, WideNumbersSave.largestFloat, float.MaxValue * 1e-6f);
        Assert.True(float.IsFinite(WideNumbersSave.largestFloat));
        // Decimal equality ignores trailing zeros, so the text is compared to show that the scale
        // is kept.
        Assert.Equal("1.50", WideNumbersSave.price.ToString(CultureInfo.InvariantCulture));
        Assert.Equal([decimal.MaxValue, decimal.MinValue, -0.0000001m, 0m], WideNumbersSave.prices!);
        Assert.Equal(long.MaxValue, WideNumbersSave.byPrice![2.25m]);
        Assert.Equal(text, SaveSystemSerializer.SerializeType(typeof(WideNumbersSave)));
    }

    [Fact]
    public void AClassWithALongIntegerInAListLoadsThroughTheManager()
    {
        var store = SettingsStore.InMemory();
        var manager = new SaveManager(store, [typeof(WideNumbersSave)]);
        WideNumbersSave.Fill();
        Assert.True(manager.Save(typeof(WideNumbersSave)));
        SaveManager.ResetSaveClass(typeof(WideNumbersSave));
        // Capturing starts after the save, so the log holds what loading reports.
        using var log = Log.Capture();
        Assert.True(manager.Load(typeof(WideNumbersSave)));
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal(long.MinValue, WideNumbersSave.ids![3]);
    }

    /// <summary>
    /// 1.79769313486232E+308 lies just above double.MaxValue; it must read as that maximum and not
    /// as infinity.
    /// </summary>
    [Theory]
    [InlineData("1.79769313486232E+308", double.MaxValue)]
    [InlineData("-1.79769313486232E+308", -double.MaxValue)]
    [InlineData("0.1", 0.1)]
    [InlineData("1E+20", 1e20)]
    public void DoublesWrittenInTheFifteenDigitFormStillRead(string stored, double expected)
    {
        var target = new Lenient();
        SaveSystemDeserializer.DeserializeInto($"{{\"precise\":{stored}}}", target);
        Assert.Equal(expected, target.precise);
    }

    /// <summary>
    /// 0.1 + 0.2 is really 0.30000000000000004, which fifteen digits shorten to 0.3.
    /// </summary>
    [Fact]
    public void AnOrdinaryDoubleKeepsItsFifteenDigitForm() =>
        Assert.EndsWith("\"precise\":0.3}", SaveSystemSerializer.Serialize(new Lenient { precise = 0.1 + 0.2 }), StringComparison.Ordinal);
}
