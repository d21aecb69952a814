using System.Numerics;

namespace Tovenrik.Widgets.Tests;

/// <summary>Drives the mouse (finger 0) of a <see cref="WidgetRig"/> one frame at a time, in screen pixels (origin bottom left, y up).</summary>
internal static class PointerDriver
{
    public static void Mouse(this WidgetRig rig, Vector2 screen, bool down)
    {
        var window = new Vector2(screen.X, rig.Scene.Screen.Height - screen.Y);
        rig.Host.Input(raw =>
        {
            raw.MousePosition = window;
            raw.MouseLeftDown = down;
        });
        rig.Host.Step();
    }

    public static void Press(this WidgetRig rig, Vector2 screen) => rig.Mouse(screen, true);

    public static void Release(this WidgetRig rig, Vector2 screen) => rig.Mouse(screen, false);

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> in <paramref name="steps"/> frames and keeps holding there.</summary>
    public static void PressAndDrag(this WidgetRig rig, Vector2 from, Vector2 to, int steps = 4)
    {
        rig.Press(from);
        for (var i = 1; i <= steps; i++)
        {
            rig.Mouse(Vector2.Lerp(from, to, i / (float)steps), true);
        }
    }
}
