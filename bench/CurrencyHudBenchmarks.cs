using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;
using Tovenrik.Widgets.CurrencyHud;

namespace KitchenFling.Bench;

/// <summary>
/// The currency display's fly-in: one headless frame (widget step, interface layout and draw list) with 100 copies
/// in flight, and one launch of a full burst of 20 copies from a warm pool.
/// </summary>
[MemoryDiagnoser]
public class CurrencyHudBenchmarks
{
    private Scene _scene = null!;
    private CurrencyHudWidget _hud = null!;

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
    }

    [Benchmark]
    public void FrameWith100CopiesInFlight()
    {
        if (_hud.ActiveParticleCount == 0)
        {
            _hud.AddCurrencyWithAnimation(100, new Vector2(400f, 100f), 1f, 100);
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
