using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Running;

namespace KitchenFling.Bench;

/// <summary>
/// Runs the benchmarks: <c>cd bench &amp;&amp; dotnet run -c Release -- --filter '*Name*'</c>. Tables show the median.
/// <c>--build-memory</c> runs the memory check of level builds instead (<see cref="BuildMemoryCheck"/>).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args is ["--build-memory"])
        {
            return BuildMemoryCheck.Run(Console.Out);
        }

        var config = DefaultConfig.Instance.AddColumn(StatisticColumn.Median);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, config);
        return 0;
    }
}
