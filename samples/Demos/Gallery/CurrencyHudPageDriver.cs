using System.Numerics;
using Tovenrik.Runtime;
using Tovenrik.Widgets.CurrencyHud;

namespace KitchenFling.Demos.Gallery;

/// <summary>Adds coins on clicks (from the click point) and every two seconds (from a random point).</summary>
public sealed class CurrencyHudPageDriver : Component
{
    private readonly Random _random = new(3);
    private double _nextCoins = 0.8;
    private bool _wasDown;

    /// <summary>The display coins fly into.</summary>
    public CurrencyHudWidget? Hud { get; set; }

    protected override void OnStart() => _nextCoins = Scene.Time.TotalTime + 0.8;

    protected override void OnUpdate()
    {
        if (Hud is null)
        {
            return;
        }

        var now = Scene.Time.TotalTime;
        var raw = Scene.RawInput;
        var screen = Scene.Screen;
        // Window mouse coordinates are y down; the widget takes screen points with the origin at the bottom left.
        var point = new Vector2(raw.MousePosition.X, screen.Height - raw.MousePosition.Y);
        if (raw.MouseLeftDown && !_wasDown && point.Y > screen.Height * 0.12f)
        {
            Hud.AddCurrencyWithAnimation(10, point, 1f, 0);
        }

        _wasDown = raw.MouseLeftDown;
        if (now >= _nextCoins)
        {
            _nextCoins = now + 2;
            var from = new Vector2(screen.Width * (0.2f + (0.6f * _random.NextSingle())), screen.Height * (0.25f + (0.4f * _random.NextSingle())));
            Hud.AddCurrencyWithAnimation(10, from, 1f, 0);
        }
    }
}
