using System.Numerics;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;

namespace KitchenFling.Game.Screens;

/// <summary>Finds interface elements by object name for scripted taps.</summary>
public static class ScreenTaps
{
    /// <summary>
    /// The centre of the interface element named <paramref name="name"/> in screen pixels (origin bottom left, y up),
    /// as of its current layout. False when no live, active object of that name has a rectangle on a canvas (a hidden
    /// element cannot be tapped).
    /// </summary>
    public static bool TryGetCentre(Scene scene, string name, out Vector2 screenPixels)
    {
        ArgumentNullException.ThrowIfNull(scene);
        screenPixels = Vector2.Zero;
        var obj = scene.Find(name);
        var rect = obj?.GetComponent<UIRect>();
        if (rect is null || rect.Canvas is null || obj!.IsDestroyed || !obj.ActiveInHierarchy)
        {
            return false;
        }

        screenPixels = rect.ScreenRect().Center;
        return true;
    }
}
