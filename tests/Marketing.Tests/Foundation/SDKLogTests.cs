
/*
 * Pins down how SDKLog filters, formats and routes its lines. Each line passes the threshold set
 * by LogLevelScope, gets a prefix with level and frame number and a closing tag, and arrives in
 * the engine log, where Log.Capture collects it. Exceptions take a separate path without that
 * format. The unqualified LogLevel is the SDK threshold and the fully qualified one is the
 * engine's kind of entry.
 */
using Tovenrik.Runtime.Diagnostics;

namespace Tovenrik.MarketingSDK.Tests.Foundation;

public class SDKLogTests
{
    /// <summary>
    /// Each row gives a threshold, an operation and whether the line appears. A threshold lets
    /// through its own level and the more severe ones, so Warning passes Warning and Error but not
    /// Info. Editor lines ignore it and appear even at None.
    /// </summary>
    public static TheoryData<LogLevel, string, bool> Thresholds => new()
    {
        { LogLevel.Warning, "Debug", false },
        { LogLevel.Warning, "Info", false },
        { LogLevel.Warning, "Warning", true },
        { LogLevel.Warning, "Error", true },
        { LogLevel.Warning, "Editor", true },
        { LogLevel.None, "Error", false },
        { LogLevel.None, "Editor", true },
        { LogLevel.Error, "Error", true },
        { LogLevel.Error, "Warning", false },
        { LogLevel.Info, "Info", true },
        { LogLevel.Info, "Debug", false },
        { LogLevel.Debug, "Debug", true },
    };

    [Theory]
    [MemberData(nameof(Thresholds))]
    public void ALineIsWrittenWhenTheThresholdAllowsIt(LogLevel threshold, string operation, bool written)
    {
        using var level = new LogLevelScope(threshold);
        using var capture = Log.Capture();
        Write(operation, "hello", "Tag");
        Assert.Equal(written, capture.Entries.Count == 1);
        if (written)
        {
            var word = operation.ToUpperInvariant();
            // For a warning the expected text looks like "[Tovenrik-WARNING] [Fr:12] hello | Tag";
            // the frame number may be any digits.
            Assert.Matches($@"^\[Tovenrik-{word}\] \[Fr:\d+\] hello \| Tag$", capture.Entries[0].Message);
        }
    }

    /// <summary>
    /// Debug, Info and Editor share the engine kind Info, so only the word in the prefix tells them
    /// apart afterwards.
    /// </summary>
    [Theory]
    [InlineData("Debug", Tovenrik.Runtime.Diagnostics.LogLevel.Info)]
    [InlineData("Info", Tovenrik.Runtime.Diagnostics.LogLevel.Info)]
    [InlineData("Editor", Tovenrik.Runtime.Diagnostics.LogLevel.Info)]
    [InlineData("Warning", Tovenrik.Runtime.Diagnostics.LogLevel.Warning)]
    [InlineData("Error", Tovenrik.Runtime.Diagnostics.LogLevel.Error)]
    public void EachLevelGoesToItsEngineLogKind(string operation, Tovenrik.Runtime.Diagnostics.LogLevel kind)
    {
        // The most verbose threshold lets all five operations through, so a missing entry cannot
        // be blamed on filtering.
        using var level = new LogLevelScope(LogLevel.Debug);
        using var capture = Log.Capture();
        Write(operation, "m", "t");
        Assert.Equal(kind, Assert.Single(capture.Entries).Level);
    }

    [Fact]
    public void FormatStampsTheEngineFrameCount()
    {
        using var host = new HeadlessHost();
        // Stepping 57 frames gives a number that Format can only have read from the engine, since
        // it is not among its arguments.
        host.Step(57);
        Assert.Equal(
            "[Tovenrik-INFO] [Fr:57] Started Marketing SDK initialization. | SDKInitialize",
            SDKLog.Format("SDKInitialize", "INFO", "Started Marketing SDK initialization."));
    }

    [Fact]
    public void MessagesOfAnyTypeAreWrittenInTheirTextForm()
    {
        using var level = new LogLevelScope(LogLevel.Info);
        using var capture = Log.Capture();
        SDKLog.Info(42, "T");
        // Null is written as empty text, which leaves two spaces between the bracket and the bar.
        SDKLog.Info<object?>(null, "T");
        Assert.EndsWith("] 42 | T", capture.Entries[0].Message, StringComparison.Ordinal);
        Assert.EndsWith("]  | T", capture.Entries[1].Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// None is the one threshold here that silences exceptions; at Error and at Debug they are
    /// written.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.None, false)]
    [InlineData(LogLevel.Error, true)]
    [InlineData(LogLevel.Debug, true)]
    public void ExceptionGoesUnformattedToTheExceptionLogUnlessTheThresholdIsNone(LogLevel threshold, bool written)
    {
        using var level = new LogLevelScope(threshold);
        using var capture = Log.Capture();
        var e = new InvalidOperationException("boom");
        SDKLog.Exception(e, "Tag");
        if (!written)
        {
            Assert.Empty(capture.Entries);
            return;
        }

        var entry = Assert.Single(capture.Entries);
        Assert.Equal(Tovenrik.Runtime.Diagnostics.LogLevel.Exception, entry.Level);
        // The entry is the plain text of the exception, without prefix, frame number or tag, so
        // the tag passed in is not part of it.
        Assert.Equal(e.ToString(), entry.Message);
    }

    [Fact]
    public void RegisteredSecretsNeverReachALine()
    {
        using var level = new LogLevelScope(LogLevel.Debug);
        using var capture = Log.Capture();
        var configs = new SDKConfigs { AppsflyerDevKey = "DEVKEY-123456", GameAnalyticsAndroidSecretKey = "ga-secret-xyz", AppGroupEncryptionKey = "kF7#q2Lm", GameID = "g" };
        // Registration has to come before the lines are written, because masking works on the
        // values known at that time.
        configs.RegisterSecrets();
        SDKLog.Info("starting with DEVKEY-123456 and ga-secret-xyz", "Init");
        SDKLog.Editor("key kF7#q2Lm", "Init");
        SDKLog.Exception(new InvalidOperationException("bad key DEVKEY-123456"), "Init");
        // Covers the three ways out used above: a normal line, an editor line and the text of an
        // exception.
        Assert.All(capture.Messages, m =>
        {
            Assert.DoesNotContain("DEVKEY-123456", m, StringComparison.Ordinal);
            Assert.DoesNotContain("ga-secret-xyz", m, StringComparison.Ordinal);
            Assert.DoesNotContain("kF7#q2Lm", m, StringComparison.Ordinal);
        });
        Assert.Contains("starting with *** and ***", capture.Entries[0].Message, StringComparison.Ordinal);
        // The configuration's own text form must hide the keys too, since it could be logged as a
        // whole.
        Assert.DoesNotContain("DEVKEY", configs.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain("kF7#q2Lm", configs.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Turns the operation word of a theory row into the matching SDKLog call. An unknown word
    /// throws, so a misspelt row fails instead of passing as a line that was not written.
    /// </summary>
    private static void Write(string operation, string message, string tag)
    {
        switch (operation)
        {
            case "Debug": SDKLog.Debug(message, tag); break;
            case "Info": SDKLog.Info(message, tag); break;
            case "Warning": SDKLog.Warning(message, tag); break;
            case "Error": SDKLog.Error(message, tag); break;
            case "Editor": SDKLog.Editor(message, tag); break;
            default: throw new ArgumentOutOfRangeException(nameof(operation));
        }
    }
}
