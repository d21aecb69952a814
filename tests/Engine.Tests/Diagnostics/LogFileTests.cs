using Tovenrik.Runtime.Diagnostics;

namespace Tovenrik.Runtime.Tests.Diagnostics;

public sealed class LogFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"kf-logfile-{Guid.NewGuid():N}");

    public LogFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static string[] Lines(StringWriter w) => w.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void AFullDiskCostsOneLineAndNeverThrows()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var errors = new StringWriter();
        using var file = new LogFile("/dev/full", errors);

        for (var i = 0; i < LogFile.RetryEvery * 3; i++)
        {
            file.WriteLine($"line {i}");
        }

        var line = Assert.Single(Lines(errors));
        Assert.StartsWith("[warning] cannot write the log file /dev/full", line, StringComparison.Ordinal);
        Assert.Contains("standard error only", line, StringComparison.Ordinal);
        Assert.False(file.IsWriting);
    }

    [Fact]
    public void AFileThatCannotBeOpenedIsTriedAgainAndThenWritten()
    {
        var path = Path.Combine(_dir, "game.log");
        Directory.CreateDirectory(path);
        var errors = new StringWriter();
        using var file = new LogFile(path, errors);
        file.WriteLine("lost while the path is a folder");
        Assert.False(file.IsWriting);

        Directory.Delete(path);
        for (var i = 0; i < LogFile.RetryEvery; i++)
        {
            file.WriteLine($"line {i}");
        }

        Assert.True(file.IsWriting);
        file.WriteLine("after");
        file.Dispose();
        var lines = Lines(errors);
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("[warning] cannot open the log file", lines[0], StringComparison.Ordinal);
        Assert.StartsWith("[info] the log file", lines[1], StringComparison.Ordinal);
        var written = File.ReadAllLines(path);
        Assert.Equal("after", written[^1]);
        Assert.DoesNotContain("lost while the path is a folder", written);
    }
}
