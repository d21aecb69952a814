using BenchmarkDotNet.Attributes;

namespace KitchenFling.Bench;

/// <summary>
/// How the physics step grows: one step of a resting pile of 10, 40, 160 and 640 bodies (with a trigger for every
/// ten bodies) through our layer and in the bare solver (the baseline: the ratio reads ours / bare), the same pile to
/// the bit on both sides (<see cref="PhysicsPile"/>).
/// </summary>
[MemoryDiagnoser]
public class PhysicsScalingBenchmarks
{
    private PhysicsPile _pile = null!;

    [Params(10, 40, 160, 640)]
    public int Bodies { get; set; }

    [GlobalSetup]
    public void Setup() => _pile = new PhysicsPile(Bodies);

    [GlobalCleanup]
    public void Cleanup()
    {
        _pile.CheckAfterRun();
        _pile.Dispose();
    }

    [Benchmark(Baseline = true, Description = "bare Jitter2 World.Step")]
    public void BareStep() => _pile.StepBare();

    [Benchmark(Description = "our step + triggers + messages")]
    public void OurStep() => _pile.StepOurs();
}
