using System.Numerics;
using Tovenrik.Runtime.UI;

namespace Tovenrik.Widgets.Progress;

/// <summary>
/// Progress drawn on any picture by the fill shader (<see cref="UIShaders.Fill"/>): the part of the picture left of
/// the progress is shown. The progress lives in the float property "_Progress" of the widget's own copy of the image's
/// material, made on first use; the picture's place in its texture goes to "_SpriteRect". The optional text shows the
/// percentage. With a timed fill the progress moves at <see cref="TimedFillWidget.timedFillSpeed"/> units per scaled second, after
/// all per-frame calls.
/// </summary>
/// <remarks>
/// Where the shader cannot run the image is drawn plainly; a filled image (<see cref="ImageType.Filled"/>, horizontal)
/// also has its fill amount kept at the progress, so it shows the same cut with or without the shader.
/// </remarks>
public sealed class UnlockProgressWidget : TimedFillWidget
{
    private const string ProgressProperty = "_Progress";
    private const string SpriteRectProperty = "_SpriteRect";

    /// <summary>The picture that fills.</summary>
    public Image? fillImage;

    /// <summary>Shows the percentage; optional.</summary>
    public TextElement? progressText;

    private UIMaterial? _fillImageMaterial;

    /// <summary>The progress, 0..1: the material's "_Progress".</summary>
    public override float FillAmount => FillImageMaterial.GetFloat(ProgressProperty);

    /// <summary>The widget's own material (a copy of the image's, or a new fill material when the image has none), made on first use and put on the image.</summary>
    public UIMaterial FillImageMaterial
    {
        get
        {
            if (_fillImageMaterial is null)
            {
                var source = fillImage?.Material;
                _fillImageMaterial = source is not null && source.Shader == UIShaders.Fill
                    ? new UIMaterial(source)
                    : new UIMaterial(UIShaders.Fill) { Name = "Unlock Progress" };
                if (fillImage is not null)
                {
                    fillImage.Material = _fillImageMaterial;
                }

                WriteSpriteRect();
            }

            return _fillImageMaterial;
        }
    }

    /// <summary>Sets the progress to <paramref name="fillAmount"/> (clamped to 0..1), at once when the timed fill is off or <paramref name="instant"/>; a value approximately equal to the current one changes nothing.</summary>
    public void SetFill(float fillAmount, bool instant = false)
    {
        if (WidgetMath.Approximately(fillAmount, FillAmount))
        {
            return;
        }

        MoveFillTowards(fillAmount, instant);
    }

    /// <summary>Shows <paramref name="sprite"/> and writes its texture rectangle to "_SpriteRect".</summary>
    public void SetSprite(Sprite? sprite)
    {
        if (fillImage is not null)
        {
            fillImage.Sprite = sprite;
        }

        _ = FillImageMaterial;
        WriteSpriteRect();
    }

    protected override void UpdateFill(float fill)
    {
        FillImageMaterial.SetFloat(ProgressProperty, fill);
        if (fillImage is not null)
        {
            if (fillImage.Type == ImageType.Filled)
            {
                fillImage.FillAmount = fill;
            }

            fillImage.SetVerticesDirty();
        }

        if (progressText is not null)
        {
            progressText.Text = WidgetMath.PercentText(fill);
        }
    }

    private void WriteSpriteRect()
    {
        if (_fillImageMaterial is null || fillImage?.Sprite is not { } sprite)
        {
            return;
        }

        var r = sprite.PixelRect;
        var w = (float)sprite.Texture.Width;
        var h = (float)sprite.Texture.Height;
        _fillImageMaterial.SetVector(SpriteRectProperty, new Vector4(r.XMin / w, r.YMin / h, r.XMax / w, r.YMax / h));
    }
}
