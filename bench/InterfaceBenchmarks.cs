using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;

namespace KitchenFling.Bench;

/// <summary>
/// One interface frame of a 540 x 960 screen of 200 elements (20 cards, each a sliced panel with an icon, a filled bar,
/// two texts, a button with its label, two badges and a radial ring): layout, the draw-list build, and a pointer hit test.
/// Each frame one bar's fill and one card's position change, so a mesh is rebuilt and a subtree moves as in play.
/// </summary>
[MemoryDiagnoser]
public class InterfaceBenchmarks
{
    private Scene _scene = null!;
    private UISystem _system = null!;
    private Image _bar = null!;
    private UIRect _moving = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new Scene();
        _scene.Screen.Width = 540;
        _scene.Screen.Height = 960;
        var atlas = InterfaceSprites.Create();
        var canvas = UIFactory.CreateCanvas(_scene, "Canvas");
        _system = UISystem.Of(_scene);
        for (var i = 0; i < 20; i++)
        {
            var pos = new Vector2(((i % 4) * 260f) - 390f, ((i / 4) * 360f) - 720f);
            var card = UIFactory.CreateImage("Card" + i, canvas.Transform, new Vector2(240f, 340f), pos, atlas[InterfaceSprites.RoundedRect], Color.White, ImageType.Sliced);
            var t = card.Transform;
            UIFactory.CreateImage("Icon", t, new Vector2(100f, 100f), new Vector2(0f, 90f), atlas[InterfaceSprites.Coin]);
            var fill = UIFactory.CreateImage("Bar", t, new Vector2(200f, 30f), new Vector2(0f, 10f), atlas[InterfaceSprites.Pill], Color.Green, ImageType.Sliced);
            fill.SlicedFill = true;
            fill.FillAmount = 0.5f;
            UIFactory.CreateText("Title", t, new Vector2(220f, 40f), new Vector2(0f, 150f), "Card " + i, 32f);
            UIFactory.CreateText("Price", t, new Vector2(220f, 40f), new Vector2(0f, -30f), "1,250 coins", 28f);
            var b = UIFactory.CreateButton("Buy", t, new Vector2(180f, 60f), new Vector2(0f, -110f), atlas[InterfaceSprites.Pill], Color.Yellow);
            UIFactory.CreateText("Label", b.Transform, new Vector2(160f, 50f), Vector2.Zero, "Buy", 30f);
            UIFactory.CreateImage("Badge", t, new Vector2(40f, 40f), new Vector2(100f, 150f), atlas[InterfaceSprites.Circle], Color.Red);
            UIFactory.CreateImage("Check", t, new Vector2(40f, 40f), new Vector2(-100f, 150f), atlas[InterfaceSprites.IconCheck]);
            var ring = UIFactory.CreateImage("Ring", t, new Vector2(60f, 60f), new Vector2(80f, 90f), atlas[InterfaceSprites.Ring], Color.Blue, ImageType.Filled);
            ring.FillMethod = FillMethod.Radial360;
            ring.FillAmount = 0.7f;
            if (i == 7)
            {
                _bar = fill;
                _moving = card.Rect;
            }
        }

        // Settle: first layouts build every mesh and grow the lists.
        for (var i = 0; i < 3; i++)
        {
            Frame();
        }
    }

    [Benchmark]
    public Graphic? LayoutHitTestAndDrawList() => Frame();

    private Graphic? Frame()
    {
        _frame++;
        _bar.FillAmount = (_frame % 100) / 100f;
        _moving.AnchoredPosition = new Vector2(-130f + (_frame % 20), -0f);
        _system.LayoutAll();
        return _system.HitTest(new Vector2(200f + (_frame % 50), 500f));
    }
}
