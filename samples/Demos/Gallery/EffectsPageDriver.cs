using System.Numerics;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;
using Tovenrik.Widgets.Effects;

namespace KitchenFling.Demos.Gallery;

/// <summary>Breathes the outlines' offset, switches their alpha following on clicks, and sweeps two bands.</summary>
public sealed class EffectsPageDriver : Component
{
    private bool _wasDown;

    /// <summary>The outlines on the page.</summary>
    public UIOutline[] Outlines { get; set; } = [];

    /// <summary>The text that names the outlines' alpha mode.</summary>
    public TextElement? AlphaText { get; set; }

    /// <summary>The bars whose band sweeps across.</summary>
    public GradientColorImage[] Sweeping { get; set; } = [];

    protected override void OnStart() => ShowAlphaMode();

    protected override void OnUpdate()
    {
        var t = Scene.Time.TotalTime;
        var d = 2f + (4f * (0.5f + (0.5f * MathF.Sin((float)t * 2f))));
        foreach (var outline in Outlines)
        {
            outline.effectDistance = new Vector2(d, -d);
        }

        var position = 0.5f + (0.4f * MathF.Sin((float)t * 1.3f));
        foreach (var bar in Sweeping)
        {
            bar.foreColorPosition = position;
            bar.UpdateGradientMaterial();
        }

        var down = Scene.RawInput.MouseLeftDown;
        if (down && !_wasDown)
        {
            foreach (var outline in Outlines)
            {
                outline.useGraphicAlpha = !outline.useGraphicAlpha;
            }

            ShowAlphaMode();
        }

        _wasDown = down;
    }

    private void ShowAlphaMode()
    {
        if (AlphaText is not null && Outlines.Length > 0)
        {
            AlphaText.Text = Outlines[0].useGraphicAlpha ? "alpha: follows the graphic (click)" : "alpha: always opaque (click)";
        }
    }
}
