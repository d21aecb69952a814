using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using KitchenFling.Game.Flow;

namespace KitchenFling.Bench;

/// <summary>
/// The difficulty ramp of every shipped level as the program runs it (<c>--headless --check-levels --ramp</c>): each
/// level's random drags and grid in a child process of its own, as many at once as the machine has cores. One run
/// takes some seconds, so it is measured a few times without warm-up. The setup checks that the run measures every
/// level and passes; each measured run must print the same table as the setup's (each level's runs are deterministic).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 3)]
public class RampBenchmarks
{
    private string _table = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        var levels = LevelCatalog.ReadFolder(LevelCatalog.DefaultFolder).Count;
        _table = RunRamp();
        var rows = _table.Split('\n').Count(l => l.StartsWith("ramp ", StringComparison.Ordinal) && char.IsDigit(l[5]));
        if (levels == 0 || rows != levels)
        {
            throw new InvalidOperationException($"The ramp measured {rows} levels of {levels}:\n{_table}");
        }
    }

    [Benchmark]
    public void AllLevelsInParallel()
    {
        var table = RunRamp();
        if (table != _table)
        {
            throw new InvalidOperationException($"The ramp printed another table than before:\n{table}\nbefore:\n{_table}");
        }
    }

    // Runs the program's ramp and returns its table (the ramp rows and the verdict); throws when it fails.
    private static string RunRamp()
    {
        var program = typeof(App.Program).Assembly.Location;
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { program, "--headless", "--check-levels", "--ramp" })
        {
            start.ArgumentList.Add(a);
        }

        using var child = Process.Start(start) ?? throw new InvalidOperationException("The program did not start.");
        var errors = child.StandardError.ReadToEndAsync();
        var text = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        if (child.ExitCode != 0)
        {
            throw new InvalidOperationException($"The ramp failed (exit code {child.ExitCode}):\n{text}\n{errors.Result}");
        }

        return string.Join('\n', text.ReplaceLineEndings("\n").Split('\n').Where(l => l.StartsWith("ramp", StringComparison.Ordinal) || l.StartsWith("all ", StringComparison.Ordinal)));
    }
}
