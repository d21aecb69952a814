using System.Text.Json;
using System.Text.Json.Serialization;
using BenchmarkDotNet.Attributes;
using Tovenrik.MarketingSDK;
using Tovenrik.Runtime.Assets;

namespace KitchenFling.Bench;

/// <summary>
/// The settings asset reader on the shipped "MarketingSettings" (its template fields left out, which the bare
/// serializer cannot read), set against the bare serializer reading the same text through the same generated
/// contract: the ratio is what the reader's rules (strict converters, the unknown-key walk) cost.
/// Run: <c>cd bench &amp;&amp; dotnet run -c Release -- --filter '*SettingsAssetBenchmarks*'</c>.
/// </summary>
[MemoryDiagnoser]
public class SettingsAssetBenchmarks
{
    private static readonly JsonSerializerOptions BareOptions = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
        TypeInfoResolver = SettingsAssetContracts.Default,
    };

    private byte[] _text = [];

    [GlobalSetup]
    public void Setup()
    {
        var shipped = File.ReadAllLines(Path.Combine(SettingsAssets.Root, Settings.AssetName + ".json"));
        _text = System.Text.Encoding.UTF8.GetBytes(string.Join('\n', shipped.Where(l => !l.Contains("Template\"", StringComparison.Ordinal))));
        var unknown = new List<UnknownSettingsKey>();
        if (Bare().SDKConfigs?.GameID != "kitchen-fling" || Reader(unknown).SDKConfigs?.GameID != "kitchen-fling" || unknown.Count != 0)
        {
            throw new InvalidOperationException("the benchmark does not read the shipped settings");
        }
    }

    /// <summary>The bare serializer, generated contract.</summary>
    [Benchmark(Baseline = true)]
    public Settings Bare() => JsonSerializer.Deserialize<Settings>(_text, BareOptions)!;

    /// <summary>The settings asset reader, generated contract, with its walk for unknown keys.</summary>
    [Benchmark]
    public Settings Read() => Reader([]);

    private Settings Reader(List<UnknownSettingsKey> unknown) => (Settings)SettingsAssetReader.Read(_text, typeof(Settings), SettingsAssetContracts.Default, unknown);
}
