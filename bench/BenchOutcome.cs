using BenchmarkDotNet.Reports;

namespace KitchenFling.Bench;

/// <summary>
/// Whether a run of benchmarks succeeded: every benchmark asked for ran, its setup, body and cleanup without a fault, and
/// it has a result (a benchmark whose setup or cleanup throws, or whose process fails, shows NA in the table and counts as
/// failed); a run that matched no benchmark fails too, unless it only listed them or printed the help.
/// </summary>
public static class BenchOutcome
{
    private static readonly string[] InformationOptions = ["--list", "--help", "-?", "--version", "--info"];

    /// <summary>Prints one line per failed benchmark and a closing line; returns the exit code (0 or 1).</summary>
    public static int Check(IReadOnlyList<Summary> summaries, IReadOnlyList<string> args, TextWriter output)
    {
        var failed = new List<string>();
        var ran = 0;
        foreach (var summary in summaries)
        {
            foreach (var error in summary.ValidationErrors.Where(e => e.IsCritical))
            {
                failed.Add($"{summary.Title}: {error.Message}");
            }

            foreach (var benchmark in summary.BenchmarksCases)
            {
                ran++;
                var report = summary[benchmark];
                if (report is null || !report.Success || report.ResultStatistics is null)
                {
                    failed.Add($"{benchmark.DisplayInfo}: failed (no result; its output above says why)");
                }
            }
        }

        if (ran == 0 && failed.Count == 0)
        {
            if (args.Any(a => InformationOptions.Contains(a, StringComparer.OrdinalIgnoreCase)))
            {
                return 0;
            }

            failed.Add("no benchmark ran (the filter matched none)");
        }

        foreach (var line in failed)
        {
            output.WriteLine($"benchmark failed: {line}");
        }

        output.WriteLine(failed.Count == 0 ? $"benchmarks: {ran} ran, none failed" : $"benchmarks: {ran} ran, {failed.Count} failed");
        return failed.Count == 0 ? 0 : 1;
    }
}
