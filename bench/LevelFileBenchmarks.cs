using BenchmarkDotNet.Attributes;
using KitchenFling.Game.Flow;
using KitchenFling.Game.Flow.LevelFiles;
using Tovenrik.Runtime.Json;

namespace KitchenFling.Bench;

/// <summary>
/// The level file reader and the canonical writer on the busiest shipped level, set against parsing the same bytes
/// into System.Text.Json's document alone (what every read starts with).
/// Run: <c>cd bench &amp;&amp; dotnet run -c Release -- --filter '*LevelFileBenchmarks*'</c>.
/// </summary>
[MemoryDiagnoser]
public class LevelFileBenchmarks
{
    private byte[] _text = [];
    private LevelDocument _level = null!;

    [GlobalSetup]
    public void Setup()
    {
        var busiest = LevelCatalog.ReadFolder(LevelCatalog.DefaultFolder).MaxBy(e => e.Definition?.Pieces.Count ?? 0)!;
        _text = File.ReadAllBytes(busiest.Path);
        _level = LevelFileReader.Read(_text, busiest.DisplayName).ToDocument();
        if (!LevelWriter.WriteUtf8(_level).AsSpan().SequenceEqual(_text) || _level.Pieces.Count < 10 || Parse() < 3)
        {
            throw new InvalidOperationException("the benchmark does not read and write the busiest shipped level as it is");
        }
    }

    /// <summary>The document alone: parsed and disposed.</summary>
    [Benchmark(Baseline = true)]
    public int Parse()
    {
        using var text = JsonText.Parse(_text);
        return text.Root.GetPropertyCount();
    }

    /// <summary>The level reader: parse, check every field, the solution as an input script.</summary>
    [Benchmark]
    public LevelDefinition Read() => LevelFileReader.Read(_text, "bench.json");

    /// <summary>The canonical writer.</summary>
    [Benchmark]
    public byte[] Write() => LevelWriter.WriteUtf8(_level);

    /// <summary>The proof mark of the content (the canonical content and its hash).</summary>
    [Benchmark]
    public string ContentHash() => _level.ContentHash;
}
