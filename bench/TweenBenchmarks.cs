using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tovenrik.Runtime.Tweening;
using Tovenrik.Runtime;

namespace KitchenFling.Bench;

/// <summary>
/// One tween step of 10,000 running tweens: 5,000 float tweens through a getter and setter and 5,000 world moves of
/// 5,000 objects, all looping without end, so the measured step is the steady state once they exist.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private const int Half = 5_000;

    private Scene _scene = null!;
    private TweenRunner _runner = null!;
    private float[] _values = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new Scene();
        _runner = TweenRunner.Of(_scene);
        _values = new float[Half];
        for (var i = 0; i < Half; i++)
        {
            var k = i;
            Tween.To(_scene, () => _values[k], v => _values[k] = v, 1f + k, 1f + (k % 7 * 0.1f)).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
            var o = _scene.CreateObject("o" + i);
            o.Transform.TweenMove(new Vector3(k, 2f, 0f), 0.5f + (k % 5 * 0.1f)).SetLoops(-1, LoopType.Restart).SetEase(Ease.OutBack);
        }

        // Let every tween start (read its start value) before measuring.
        _runner.Advance(_scene, 1f / 60f, 1f / 60f);
    }

    [Benchmark]
    public void Advance10000Tweens() => _runner.Advance(_scene, 1f / 60f, 1f / 60f);
}

/// <summary>One tween step of 1,000 looping sequences of 10 steps each (local moves, scales and a callback) on 1,000 objects.</summary>
[MemoryDiagnoser]
public class TweenSequenceBenchmarks
{
    private Scene _scene = null!;
    private TweenRunner _runner = null!;
    private int _calls;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new Scene();
        _runner = TweenRunner.Of(_scene);
        for (var i = 0; i < 1_000; i++)
        {
            var tr = _scene.CreateObject("o" + i).Transform;
            var seq = Tween.Sequence(_scene);
            for (var k = 0; k < 4; k++)
            {
                seq.Append(tr.TweenLocalMoveY(k, 0.25f)).Join(tr.TweenScale(1f + (k * 0.1f), 0.25f));
            }

            seq.AppendCallback(() => _calls++).Append(tr.TweenLocalMoveX(i % 3, 0.25f)).SetLoops(-1, (i & 1) == 0 ? LoopType.Restart : LoopType.Yoyo);
        }

        _runner.Advance(_scene, 1f / 60f, 1f / 60f);
    }

    [Benchmark]
    public void Advance1000Sequences() => _runner.Advance(_scene, 1f / 60f, 1f / 60f);
}
