using System.Numerics;
using Tovenrik.Runtime.UI;

namespace Tovenrik.Widgets.Progress;

/// <summary>
/// One stage of a <see cref="StageProgressWidget"/>: a background (standard or active picture), an optional icon and a
/// check mark. Its stage-pass animation drops the check in from a large scale while it fades in, on scaled time.
/// </summary>
public sealed class StageProgressWidgetKnob : StageProgressWidgetPiece
{
    /// <summary>The knob's background.</summary>
    public Image? backgroundImage;

    /// <summary>The stage's icon (shown only while it has a picture).</summary>
    public Image? iconImage;

    /// <summary>The check mark of a passed stage.</summary>
    public Image? checkImage;

    /// <summary>Background of a stage that is not the active one.</summary>
    public Sprite? standardBackgroundSprite;

    /// <summary>Background of the active stage.</summary>
    public Sprite? activeBackgroundSprite;

    private float _stagePassAnimationStartScale = 1f;

    /// <summary>Sets the background (active or standard) and the check (shown at scale 1 when checked), and the animation's length (scaled seconds) and start scale.</summary>
    public void Initialize(bool isActive, bool isChecked, float stagePassAnimationDuration, float stagePassAnimationStartScale)
    {
        SetStagePassAnimationDuration(stagePassAnimationDuration);
        _stagePassAnimationStartScale = stagePassAnimationStartScale;
        if (backgroundImage is not null)
        {
            backgroundImage.Sprite = isActive ? activeBackgroundSprite : standardBackgroundSprite;
        }

        if (checkImage is not null)
        {
            checkImage.Object.SetActive(isChecked);
            checkImage.Transform.LocalScale = Vector3.One;
        }
    }

    /// <summary>Shows <paramref name="iconSprite"/> on the icon, which is hidden when it is none.</summary>
    public void SetIcon(Sprite? iconSprite)
    {
        if (iconImage is null)
        {
            return;
        }

        iconImage.Object.SetActive(iconSprite is not null);
        iconImage.Sprite = iconSprite;
    }

    /// <summary>Makes this the active stage: the check is hidden and the background shows the active picture.</summary>
    public void SetAsActiveItem()
    {
        checkImage?.Object.SetActive(false);
        if (backgroundImage is not null)
        {
            backgroundImage.Sprite = activeBackgroundSprite;
        }
    }

    // The animation shows the check at the start scale with alpha 0 and brings it to scale 1, alpha 1.
    protected override void StartStagePass()
    {
        if (checkImage is not null)
        {
            checkImage.Object.SetActive(true);
            checkImage.Transform.LocalScale = new Vector3(_stagePassAnimationStartScale);
            checkImage.Color = checkImage.Color.WithAlpha(0f);
        }
    }

    protected override void ShowStagePass(float progress)
    {
        if (checkImage is not null)
        {
            checkImage.Transform.LocalScale = new Vector3(WidgetMath.Lerp(_stagePassAnimationStartScale, 1f, progress));
            checkImage.Color = checkImage.Color.WithAlpha(progress);
        }
    }
}
