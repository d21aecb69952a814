using System.Numerics;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;

namespace KitchenFling.Game.Screens;

/// <summary>
/// The interface elements that lie over the live level, as screen rectangles (pixels, origin bottom left). An element
/// is a rectangle with a visible graphic (a picture, a card or a text of some colour). Left out: inactive objects,
/// anything under a group faded to nothing, anything marked <see cref="MayCoverLevel"/>, and whole modal screens (a
/// screen, or a pop-up of one, whose own backdrop covers the window: it dims the level on purpose).
/// </summary>
public static class ScreenElements
{
    /// <summary>Share of the window's width and height a backdrop covers at least.</summary>
    public const float BackdropShare = 0.95f;

    /// <summary>
    /// Adds the elements of <paramref name="canvas"/> (shown or not) to <paramref name="into"/>. With
    /// <paramref name="outermost"/> only the outermost element of each branch is taken (its children are taken to lie
    /// within it); otherwise every element.
    /// </summary>
    /// <returns>True when the canvas shows a modal screen (itself, or a pop-up in it), whose elements are left out.</returns>
    public static bool Collect(Canvas canvas, List<Rect> into, bool outermost)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(into);
        if (canvas.Object.Scene is not { } scene || !canvas.Object.ActiveInHierarchy)
        {
            return false;
        }

        var screen = new Vector2(Math.Max(1, scene.Screen.Width), Math.Max(1, scene.Screen.Height));
        var modal = false;
        if (!Skipped(canvas.Transform, screen, ref modal))
        {
            Walk(canvas.Transform, screen, into, outermost, ref modal);
        }

        return modal;
    }

    /// <summary>True when the element's graphic shows something: enabled, not transparent, and a text with characters.</summary>
    public static bool IsVisible(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic { Enabled: true } g && g.Color.A > 0.01f && (g is not TextElement t || !string.IsNullOrWhiteSpace(t.Text)))
            {
                return true;
            }
        }

        return false;
    }

    private static void Walk(Transform parent, Vector2 screen, List<Rect> into, bool outermost, ref bool modal)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            var obj = child.Object;
            if (!obj.ActiveSelf || obj.IsDestroyed || obj.GetComponent<UIRect>() is not { } rect || Skipped(child, screen, ref modal))
            {
                continue;
            }

            if (IsVisible(obj))
            {
                into.Add(rect.ScreenRect());
                if (outermost)
                {
                    continue;
                }
            }

            Walk(child, screen, into, outermost, ref modal);
        }
    }

    // Marked, faded out, or a modal screen (one of its own children is a backdrop over the window).
    private static bool Skipped(Transform t, Vector2 screen, ref bool modal)
    {
        var obj = t.Object;
        if (obj.GetComponent<MayCoverLevel>() is not null || (obj.GetComponent<CanvasGroup>() is { Enabled: true } g && g.Alpha <= 0.01f))
        {
            return true;
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i).Object;
            if (c.ActiveSelf && c.GetComponent<UIRect>() is { } r && IsVisible(c))
            {
                var s = r.ScreenRect();
                if (s.Width >= screen.X * BackdropShare && s.Height >= screen.Y * BackdropShare)
                {
                    modal = true;
                    return true;
                }
            }
        }

        return false;
    }
}
