using System.Numerics;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;

namespace Tovenrik.Widgets.Tutorial;

/// <summary>
/// Base of the tutorial hands: a hand image and a tap image (a press ring) that always sits under the hand. Both are
/// children of the widget, so local position (0, 0, 0) is the widget's centre; positions are canvas units.
/// </summary>
public abstract class TutorialWidget : Component
{
    /// <summary>The hand.</summary>
    public Image? handImage;

    /// <summary>The press indicator drawn under the hand; it follows the hand after all per-frame calls.</summary>
    public Image? tapImage;

    protected override void OnLateUpdate()
    {
        if (tapImage is not null && handImage is not null)
        {
            tapImage.Transform.LocalPosition = handImage.Transform.LocalPosition;
        }
    }

    /// <summary>Sets the local scale of <paramref name="image"/> on all three axes.</summary>
    protected static void SetScale(Image? image, float scale)
    {
        if (image is not null)
        {
            image.Transform.LocalScale = new Vector3(scale);
        }
    }

    /// <summary>Sets only the alpha of <paramref name="image"/>'s colour.</summary>
    protected static void SetAlpha(Image? image, float alpha)
    {
        if (image is not null)
        {
            image.Color = image.Color.WithAlpha(alpha);
        }
    }

    /// <summary>Puts <paramref name="image"/> at the widget's centre.</summary>
    protected static void Center(Image? image)
    {
        if (image is not null)
        {
            image.Transform.LocalPosition = Vector3.Zero;
        }
    }
}
