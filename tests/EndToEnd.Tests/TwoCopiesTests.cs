namespace KitchenFling.EndToEnd.Tests;

/// <summary>Two copies of the game on one data folder: the second says so and leaves the first alone.</summary>
public sealed class TwoCopiesTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "kf-e2e-two-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    [Fact]
    public void ASecondCopyOnTheSameDataFolderSaysSoInOneLineAndTheFirstPlaysOn()
    {
        var why = XServer.Unavailable();
        Assert.SkipWhen(why is not null, $"no display can be had here: {why}");

        using var x = XServer.Start();
        using var first = AppProcess.Start(x.Display, "--data-dir", _data, "--events");
        first.WaitForLine(l => l.Contains("\"state\": \"Menu\"", StringComparison.Ordinal), TimeSpan.FromSeconds(120), "the first copy's menu");

        using (var second = AppProcess.Start(x.Display, "--data-dir", _data, "--events"))
        {
            Assert.Equal(75, second.WaitForExit(TimeSpan.FromSeconds(120)));
            Assert.Equal($"Kitchen Fling is already running with the data folder {_data}; close that copy first, or give this one another folder with --data-dir", second.StandardError.Trim());
        }

        // The second copy brought nothing up and logged nothing; the first still runs and ends as usual.
        Assert.Null(first.ExitCode);
        Assert.Equal(0, first.Terminate(TimeSpan.FromSeconds(60)));
        var log = File.ReadAllLines(Path.Combine(_data, "kitchen-fling.log"));
        Assert.Single(log, l => l.Contains("first frame drawn", StringComparison.Ordinal));
        Assert.Single(log, l => l.Contains("closing (exit code 0)", StringComparison.Ordinal));

        // Once the first has ended, a copy starts as usual.
        using var third = AppProcess.Start(x.Display, "--data-dir", _data, "--headless", "--frames", "30");
        Assert.Equal(0, third.WaitForExit(TimeSpan.FromSeconds(120)));
    }
}
