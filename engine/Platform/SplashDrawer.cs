/*
 * Draws straight from the scene's current screen size and clock on each call, so only the title is
 * kept between frames.
 */
using System.Numerics;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Tovenrik.Runtime.Platform;

/// <summary>A plain screen that shows the loop is alive: a title, a turning ring and the frame count.</summary>
public sealed class SplashDrawer : IScreenDrawer
{
    public SplashDrawer(string title)
    {
        Title = title;
    }

    public string Title { get; set; }

    public int DrawOrder => 0;

    public void DrawOnScreen(Scene scene)
    {
        var w = scene.Screen.Width;
        var h = scene.Screen.Height;
        // Scale from the shorter side: 540 x 960 gives 1, 1080 x 1920 gives 2 and ring radii of
        // 120 and 160.
        var s = Math.Min(w, h) / 540f;
        var center = new Vector2(w / 2f, h / 2f);
        // Half a turn per second: 2.5 s gives 450, wrapped to 90 degrees. Wrapping in double
        // before the cast keeps the float precise on long runs.
        var angle = (float)(scene.Time.UnscaledTotalTime * 180.0 % 360.0);
        RL.DrawRing(center, 60 * s, 80 * s, angle, angle + 270, 48, new RColor(110, 170, 60, 255));
        var size = (int)(48 * s);
        var tw = RL.MeasureText(Title, size);
        RL.DrawText(Title, (w - tw) / 2, (int)(center.Y - (160 * s)), size, new RColor(90, 60, 40, 255));
        var info = $"frame {scene.Time.FrameCount}";
        // Measured at the size drawn below; differing sizes would put the line off centre.
        var iw = RL.MeasureText(info, (int)(24 * s));
        RL.DrawText(info, (w - iw) / 2, (int)(center.Y + (120 * s)), (int)(24 * s), new RColor(90, 60, 40, 255));
    }
}
