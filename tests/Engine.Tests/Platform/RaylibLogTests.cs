using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime.Platform;

namespace Tovenrik.Runtime.Tests.Platform;

/// <summary>
/// The window library's own messages reach the engine log (and through it standard error), never standard output,
/// where event lines and a test runner's messages go.
/// </summary>
public sealed class RaylibLogTests
{
    [Theory]
    [InlineData(LogLevel.Warning, true)]
    [InlineData(LogLevel.Error, true)]
    [InlineData(LogLevel.Info, false)]
    public void TheLibrarysWarningsAndErrorsBecomeLogLinesOfTheirLevelAndItsChatterIsDropped(LogLevel level, bool logged)
    {
        using var capture = Log.Capture();
        RaylibLog.Trace(level, "probe 100% of it");
        var lines = capture.Entries.Where(e => e.Message.Contains("probe", StringComparison.Ordinal)).ToList();
        if (logged)
        {
            var line = Assert.Single(lines);
            Assert.Equal(level, line.Level);
            Assert.Equal("raylib: probe 100% of it", line.Message);
        }
        else
        {
            Assert.Empty(lines);
        }
    }
}
