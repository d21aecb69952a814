using System.Text.Json;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Tovenrik.Utilities.Save;

namespace KitchenFling.Bench;

/// <summary>
/// How the save writer and reader grow: a save text of about 1 KB, 8 KB, 64 KB and 1 MB (<see cref="ScalingSave"/>),
/// written and read beside System.Text.Json writing the same data and parsing the same text (the baseline of each
/// category: the ratio reads ours / System.Text.Json). The setup checks the text's size and that both read it alike.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class SaveScalingBenchmarks
{
    private ScalingSaveData _data = null!;
    private string _text = string.Empty;

    /// <summary>The size of the save text, kilobytes.</summary>
    [Params(1, 8, 64, 1024)]
    public int Kilobytes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var entries = Math.Max(1, Kilobytes * 1024 / 55);
        ScalingSave.Fill(entries);
        _text = SaveSystemSerializer.SerializeType(typeof(ScalingSave));
        if (_text.Length < Kilobytes * 1024 * 7 / 10 || _text.Length > Kilobytes * 1024 * 13 / 10)
        {
            throw new InvalidOperationException($"The save text is {_text.Length} characters, not about {Kilobytes} KB.");
        }

        SaveBenchChecks.ClearStaticFields(typeof(ScalingSave));
        SaveSystemDeserializer.DeserializeType(_text, typeof(ScalingSave));
        if (SaveSystemSerializer.SerializeType(typeof(ScalingSave)) != _text)
        {
            throw new InvalidOperationException("The save reader did not read back every field of the text.");
        }

        _data = SaveBenchChecks.FromStaticFields<ScalingSaveData>(typeof(ScalingSave));
        SaveBenchChecks.CheckSameFields(JsonSerializer.Deserialize<ScalingSaveData>(_text, SaveBenchmarks.StjOptions), _data, "System.Text.Json parsing the save text");
    }

    [Benchmark(Baseline = true, Description = "System.Text.Json serialise")]
    [BenchmarkCategory("Write")]
    public string StjSerialize() => JsonSerializer.Serialize(_data, SaveBenchmarks.StjOptions);

    [Benchmark(Description = "save writer")]
    [BenchmarkCategory("Write")]
    public string SaveWriter() => SaveSystemSerializer.SerializeType(typeof(ScalingSave));

    [Benchmark(Baseline = true, Description = "System.Text.Json parse")]
    [BenchmarkCategory("Read")]
    public ScalingSaveData? StjParse() => JsonSerializer.Deserialize<ScalingSaveData>(_text, SaveBenchmarks.StjOptions);

    [Benchmark(Description = "save reader")]
    [BenchmarkCategory("Read")]
    public void SaveReader() => SaveSystemDeserializer.DeserializeType(_text, typeof(ScalingSave));
}
