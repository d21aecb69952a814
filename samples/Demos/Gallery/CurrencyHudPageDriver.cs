using System.Numerics;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;
using Tovenrik.Widgets.CurrencyHud;

namespace KitchenFling.Demos.Gallery;

/// <summary>
/// Adds coins on clicks (from the click point) and every two seconds (from a random point), each burst starting far
/// enough from the window's edges that its scatter stays inside the window.
/// </summary>
public sealed class CurrencyHudPageDriver : Component
{
    private readonly Random _random = new(3);
    private double _nextCoins = 0.8;
    private bool _wasDown;

    /// <summary>Pixels kept between the farthest copy and the window's edge.</summary>
    public const float EdgeMargin = 12f;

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
        // The raw mouse is in window pixels; the widget takes screen pixels.
        var point = screen.WindowToScreen(raw.MousePosition);
        if (raw.MouseLeftDown && !_wasDown && point.Y > screen.Height * 0.12f)
        {
            Hud.AddCurrencyWithAnimation(10, Inside(point), 1f, 0);
        }

        _wasDown = raw.MouseLeftDown;
        if (now >= _nextCoins)
        {
            _nextCoins = now + 2;
            var from = new Vector2(screen.Width * (0.2f + (0.6f * _random.NextSingle())), screen.Height * (0.25f + (0.4f * _random.NextSingle())));
            Hud.AddCurrencyWithAnimation(10, Inside(from), 1f, 0);
        }
    }

    /// <summary>
    /// How far a burst's copies fly out from its start before they turn for the counter, screen pixels: the scatter
    /// (at most its start speed over its brake rate), half a copy and a margin of <see cref="EdgeMargin"/>.
    /// </summary>
    public float ScatterReach
    {
        get
        {
            if (Hud is null)
            {
                return 0f;
            }

            // The scatter brakes its start speed away: it never goes farther than speed / brake rate.
            var scatter = Hud.particleBurstStartSpeed / MathF.Max(1e-3f, Hud.particleBurstBrakeLerp);
            var icon = Hud.currencyIconImage;
            var half = (icon?.Sprite?.Size.X ?? icon?.Rect.Size.X ?? 0f) * Hud.particleScale * 0.5f;
            // Screen pixels per unit of the copies' container (the canvas's scale and the cell's together).
            var container = Hud.particleContainer?.GetComponent<UIRect>();
            var pixels = container is { } r && r.Rect.Width > 0f ? r.ScreenRect().Width / r.Rect.Width : Hud.Canvas?.ScaleFactor ?? 1f;
            return ((scatter + half) * pixels) + EdgeMargin;
        }
    }

    // The point moved in from the edges by the scatter's reach (to the middle where the window is too small for it).
    private Vector2 Inside(Vector2 point)
    {
        var reach = ScatterReach;
        var w = Scene.Screen.Width;
        var h = Scene.Screen.Height;
        return new Vector2(
            reach * 2f < w ? Math.Clamp(point.X, reach, w - reach) : w * 0.5f,
            reach * 2f < h ? Math.Clamp(point.Y, reach, h - reach) : h * 0.5f);
    }
}
