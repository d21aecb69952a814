using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Running;

namespace KitchenFling.Bench;

/// <summary>Runs the benchmarks: <c>cd bench &amp;&amp; dotnet run -c Release -- --filter '*Name*'</c>. Tables show the median.</summary>
public static class Program
{
    public static void Main(string[] args)
    {
        var config = DefaultConfig.Instance.AddColumn(StatisticColumn.Median);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, config);
    }
}
