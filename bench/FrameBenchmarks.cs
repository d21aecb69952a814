using BenchmarkDotNet.Attributes;
using Tovenrik.Runtime;

namespace KitchenFling.Bench;

/// <summary>One headless frame of a scene of 1,000 objects, each with one component that does nothing per frame.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private Scene _scene = null!;

    [Params(1000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _scene = new Scene();

        // Current on this thread, as the main loop makes the scene it runs.
        _scene.MakeCurrent();
        for (var i = 0; i < Objects; i++)
        {
            _scene.CreateObject($"o{i}").AddComponent<Idle>();
        }

        // Warm up past the first frames (starts, list growth).
        for (var i = 0; i < 10; i++)
        {
            _scene.Tick(1 / 60.0);
        }
    }

    [Benchmark]
    public void HeadlessFrame() => _scene.Tick(1 / 60.0);

    /// <summary>A component with an empty per-frame call, so every frame walks it.</summary>
    public sealed class Idle : Component
    {
        protected internal override void OnUpdate()
        {
        }
    }
}
