/*
 * Checks how outside text is made fit for a log: control characters become visible escapes, long
 * values are cut, and numbers keep one format whatever the locale. The first tests call SafeText
 * directly with fixed pairs of input and result. The later ones go through Log, to a real file or
 * a capture, to show that messages come out the same way there. The log test enters a host of its
 * own and the locale test changes the current culture, so both put things back when they end.
 */
using System.Globalization;
using Tovenrik.Runtime.Diagnostics;

namespace Tovenrik.Runtime.Tests.Diagnostics;

/// <summary>Outside text cannot forge log lines or drive the terminal, and log lines read the same in every locale.</summary>
public sealed class SafeTextTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"kf-safetext-{Guid.NewGuid():N}");

    public SafeTextTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("plain text ünï 🥦", "plain text ünï 🥦")]
    [InlineData("two\nlines\r\n", "two\\nlines\\r\\n")]
    [InlineData("\u001b]0;owned\u0007title", "\\u001B]0;owned\\u0007title")]
    [InlineData("\u001b[31mred\u001b[0m", "\\u001B[31mred\\u001B[0m")]
    [InlineData("tab\there", "tab\\there")]
    [InlineData("del\u007f c1\u009b", "del\\u007F c1\\u009B")]
    [InlineData("sep\u2028par\u2029", "sep\\u2028par\\u2029")]
    [InlineData("rtl\u202Eevil\u2066", "rtl\\u202Eevil\\u2066")]
    public void ControlCharactersAreEscapedOnOneLine(string text, string expected) => Assert.Equal(expected, SafeText.Escape(text));

    /// <summary>
    /// Lengths are UTF-16 units, with the ellipsis counted. "eleven long" has 11, so 9 stay plus
    /// the ellipsis. The broccoli takes two units each: of the 5 left beside the ellipsis only 4
    /// are used, as a pair is not split. The line-break row shows that escapes count at their
    /// written length of two.
    /// </summary>
    [Theory]
    [InlineData("short", 10, "short")]
    [InlineData("exactly10!", 10, "exactly10!")]
    [InlineData("eleven long", 10, "eleven lo…")]
    [InlineData("a\nb\nc\nd\ne", 8, "a\\nb\\nc…")]
    [InlineData("🥦🥦🥦🥦🥦🥦", 6, "🥦🥦…")]
    public void OneLineCutsToFitAfterEscaping(string text, int max, string expected)
    {
        var shown = SafeText.OneLine(text, max);
        Assert.Equal(expected, shown);
        Assert.InRange(shown.Length, 0, max);
    }

    [Fact]
    public void ARefusedValueIsQuotedByItsStartAndItsLength()
    {
        // Fifty million characters: the quote has to stay short however large the value is, and
        // still tell its full length.
        var huge = new string('v', 50_000_000);
        var quoted = SafeText.QuoteStart(huge);
        // 39 characters and the ellipsis make 40 between the quotes.
        Assert.Equal("\"" + new string('v', 39) + "…\" (50000000 characters)", quoted);
        Assert.Equal("\"ok\"", SafeText.QuoteStart("ok"));

        // Half a character (a value cut in the middle of one) is escaped too.
        Assert.Equal("lone \\uD83E surrogate", SafeText.Escape("lone \ud83e surrogate"));
    }

    [Fact]
    public void ALogMessageCannotForgeALineNorReachTheTerminalRaw()
    {
        // The log file is the host's: a host of the test's own.
        using var host = TestHost.Enter();
        var file = Path.Combine(_dir, "game.log");
        var errors = new StringWriter();
        Log.OpenFile(file);
        try
        {
            // The text after the line break copies the log's own prefix, and the escape and bell
            // characters are ones a terminal acts on.
            var remote = "fine\n[error] [frame 1] forged line\u001b]0;pwned\u0007";
            Log.Warning("remote value Cohort: " + remote);
        }
        finally
        {
            // The log is closed before the file is read and before the host and the folder go
            // away, even if the call fails.
            Log.CloseFile();
        }

        var lines = File.ReadAllLines(file).Where(l => l.Contains("remote value Cohort", StringComparison.Ordinal) || l.Contains("forged", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, lines.Count);
        Assert.StartsWith("[warning] [frame ", lines[0], StringComparison.Ordinal);
        // A line break in a message is kept, but what follows is indented by two spaces, so it
        // cannot pass for an entry, which starts with its level.
        Assert.Equal("  [error] [frame 1] forged line\\u001B]0;pwned\\u0007", lines[1]);
        Assert.DoesNotContain(File.ReadAllText(file), c => c == '\u001b' || c == '\u0007');
    }

    /// <summary>
    /// These cultures write a decimal comma, so formatting with the current culture would give
    /// "0,18" instead of "0.18".
    /// </summary>
    [Theory]
    [InlineData("de-DE")]
    [InlineData("tr-TR")]
    [InlineData("fr-FR")]
    public void InterpolatedLogMessagesUseTheInvariantCultureInEveryLocale(string culture)
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            using var log = Log.Capture();
            var seconds = 0.18;
            var big = 1234567.5f;
            Log.Info($"first frame drawn {seconds:0.00} s after {big} and {1e-3}");
            Log.Warning($"{seconds}");
            Log.Error($"{-2.5:F1}");
            Assert.Equal(["first frame drawn 0.18 s after 1234567.5 and 0.001", "0.18", "-2.5"], log.Messages);
        }
        finally
        {
            // The culture belongs to the thread, which may go on to run other tests, so it is
            // restored even when an assertion fails.
            CultureInfo.CurrentCulture = previous;
        }
    }
}
