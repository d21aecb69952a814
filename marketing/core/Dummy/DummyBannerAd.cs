using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;

namespace Tovenrik.MarketingSDK;

/// <summary>The placeholder banner: a strip at the bottom of the screen, under the game's interface.</summary>
public sealed class DummyBannerAd : Component
{
    /// <summary>The image whose rectangle is the banner area.</summary>
    public Image? backgroundImage;

    /// <summary>Shows the banner; a non-zero <paramref name="height"/> (canvas units) becomes the banner's height, its width stays.</summary>
    public void ShowAd(float height)
    {
        Object.SetActive(true);
        if (height != 0 && backgroundImage is not null)
        {
            backgroundImage.Rect.SetHeight(height);
        }
    }

    public void HideAd() => Object.SetActive(false);

    protected override void OnCreate() => Object.SetActive(false);
}
