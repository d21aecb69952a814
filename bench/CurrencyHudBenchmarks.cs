using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;
using Tovenrik.Widgets.CurrencyHud;

namespace KitchenFling.Bench;

/// <summary>
/// The currency display's fly-in: one headless frame (widget step, interface layout and draw list) with 100 copies
/// in flight (a new burst is launched when the last one has landed, so the number counts up all the time), and one
/// launch of a full burst of 20 copies from a warm pool.
/// </summary>
[MemoryDiagnoser]
public class CurrencyHudBenchmarks
{
    private Scene _scene = null!;
    private CurrencyHudWidget _hud = null!;
    private int _landed;
    private int _framesInFlight;
    private int _frames;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new Scene();
        _scene.Screen.Width = 540;
        _scene.Screen.Height = 960;
        var canvas = UIFactory.CreateCanvas(_scene, "Canvas");
        var root = new SceneObject("Hud");
        root.AddComponent<UIRect>().SizeDelta = new Vector2(400f, 120f);
        var texture = new UITexture(64, 64, "coin");
        var icon = new SceneObject("Icon", root);
        icon.AddComponent<UIRect>().SizeDelta = new Vector2(100f, 100f);
        var image = icon.AddComponent<Image>();
        image.Sprite = new Sprite("coin", texture, new Rect(0, 0, 64, 64));
        var text = new SceneObject("Amount", root);
        text.AddComponent<UIRect>().SizeDelta = new Vector2(200f, 100f);
        var container = new SceneObject("Particles", root);
        container.AddComponent<UIRect>().SizeDelta = new Vector2(100f, 100f);
        _hud = root.AddComponent<CurrencyHudWidget>();
        _hud.poppedTransform = icon.Transform;
        _hud.currencyIconImage = image;
        _hud.currencyAmountText = text.AddComponent<TextElement>();
        _hud.particleContainer = container.AddComponent<CanvasGroup>();
        _hud.groupParticleCount = 100;
        _hud.SetRandomSeed(1);
        _scene.Add(root, canvas.Transform);
        _scene.Tick(1 / 60.0);
        _hud.OnCurrencyParticleMovementFinished += () => _landed++;

        // A first burst flies all the way in: lists and meshes reach their size.
        for (var i = 0; i < 600; i++)
        {
            FrameWith100CopiesInFlight();
        }

        if (_landed < 100 || _hud.CurrencyAmount <= 0)
        {
            throw new InvalidOperationException($"The fly-in did not land: {_landed} copies landed, {_hud.CurrencyAmount} shown.");
        }

        _landed = _framesInFlight = _frames = 0;
    }

    /// <summary>Checks that the measured frames flew copies (most frames with many in flight) that landed and were counted.</summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        if (_frames > 0 && (_framesInFlight < _frames / 2 || _landed == 0 || _hud.TargetCurrencyAmount <= 0))
        {
            throw new InvalidOperationException($"{_frames} frames, {_framesInFlight} of them with copies in flight, {_landed} copies landed.");
        }
    }

    [Benchmark]
    public void FrameWith100CopiesInFlight()
    {
        _frames++;
        var inFlight = _hud.ActiveParticleCount;
        if (inFlight == 0)
        {
            _hud.AddCurrencyWithAnimation(100, new Vector2(400f, 100f), 1f, 100);
        }
        else if (inFlight >= 50)
        {
            _framesInFlight++;
        }

        _scene.Tick(1 / 60.0);
    }

    [Benchmark]
    public void LaunchAFullBurstOf20()
    {
        _hud.SetCurrencyAmount(0);
        _hud.AddCurrencyWithAnimation(10, new Vector2(400f, 100f), 1f, 20);
    }
}
