using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Running;

namespace KitchenFling.Bench;

/// <summary>
/// Runs the benchmarks: <c>cd bench &amp;&amp; dotnet run -c Release -- --filter '*Name*'</c>. Tables show the median.
/// The exit code is 1 when a benchmark failed or has no result (see <see cref="BenchOutcome"/>), so a broken benchmark
/// fails a script or CI; every benchmark once: <c>--filter '*' --job dry</c>.
/// <c>--build-memory</c> runs the memory check of level builds instead (<see cref="BuildMemoryCheck"/>);
/// <c>--scaling-report RESULTS RAMP DOCS</c> writes how the costs grow (<see cref="ScalingReport"/>).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args is ["--build-memory"])
        {
            return BuildMemoryCheck.Run(Console.Out);
        }

        if (args is ["--scaling-report", var results, var ramp, var docs])
        {
            return ScalingReport.Run(results, ramp, docs, Console.Out);
        }

        var config = DefaultConfig.Instance.AddColumn(StatisticColumn.Median);
        var summaries = BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, config).ToList();
        return BenchOutcome.Check(summaries, args, Console.Out);
    }
}
