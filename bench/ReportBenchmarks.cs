using System.Diagnostics;
using System.Text.RegularExpressions;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace KitchenFling.Bench;

/// <summary>
/// The makers' report as a maker runs it (<c>dotnet KitchenFling.Report.dll FOLDER --out page.html</c>, the whole
/// program: start, read, queries, charts, page and CSV) over 1,000 simulated players' data folders. The setup plays
/// 20 players with the soak (<c>--soak 20 --player-folders</c>) and copies each to 50 players with new install and
/// session ids, so the records are the game's own; it checks that the report reads 1,000 players and writes both
/// files, and each measured run must report the same players, sessions and tries.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public partial class ReportBenchmarks
{
    /// <summary>Players the report reads.</summary>
    public const int Players = 1000;

    private const int Played = 20;

    private string _root = string.Empty;
    private string _summary = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        _root = Directory.CreateTempSubdirectory("report-bench-").FullName;
        var seed = Path.Combine(_root, "played");
        Run(typeof(App.Program).Assembly.Location, "--soak", Played.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", "7", "--player-folders", seed);
        var players = Path.Combine(_root, "players");
        for (var i = 0; i < Players; i++)
        {
            Copy(Path.Combine(seed, Tools.Soak.SoakPlayers.FolderName((i % Played) + 1)), Path.Combine(players, Tools.Soak.SoakPlayers.FolderName(i + 1)), i);
        }

        _summary = Report();
        if (!_summary.Contains($"report: {Players} players", StringComparison.Ordinal) || !File.Exists(Path.Combine(_root, "report.csv")))
        {
            throw new InvalidOperationException($"The report did not read {Players} players:\n{_summary}");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_root, recursive: true);

    [Benchmark]
    public void ThousandPlayersToPageAndCsv()
    {
        var summary = Report();
        if (summary != _summary)
        {
            throw new InvalidOperationException($"The report read other figures than before:\n{summary}\nbefore:\n{_summary}");
        }
    }

    private string Report()
    {
        var output = Run(typeof(Tools.Report.ReportProgram).Assembly.Location, Path.Combine(_root, "players"), "--out", Path.Combine(_root, "report.html"));
        return string.Join('\n', output.Split('\n').Where(l => l.StartsWith("report: ", StringComparison.Ordinal) && l.Contains(" players", StringComparison.Ordinal)));
    }

    // A player's folder again, as another install: every 32-digit id becomes another one made from it and the copy's number.
    private static void Copy(string from, string to, int copy)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            var text = File.ReadAllText(file);
            File.WriteAllText(target, Ids().Replace(text, m => Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(System.Text.Encoding.UTF8.GetBytes(m.Value + copy)))));
        }
    }

    [GeneratedRegex("[0-9a-f]{32}")]
    private static partial Regex Ids();

    private static string Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(program);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var child = Process.Start(start) ?? throw new InvalidOperationException("The program did not start.");
        var errors = child.StandardError.ReadToEndAsync();
        var text = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        if (child.ExitCode != 0)
        {
            throw new InvalidOperationException($"{Path.GetFileName(program)} exited {child.ExitCode}:\n{text}\n{errors.Result}");
        }

        return text;
    }
}
