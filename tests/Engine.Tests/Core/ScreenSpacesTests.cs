using System.Numerics;
using Tovenrik.Runtime.Input;
using Tovenrik.Runtime.UI;

namespace Tovenrik.Runtime.Tests.Core;

/// <summary>
/// The three spaces of the screen (window pixels from the top left, screen pixels and screen shares from the bottom
/// left) convert in one place, and every way a point reaches the scene lands it in the same spot.
/// </summary>
public class ScreenSpacesTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 800f)]
    [InlineData(100f, 700f, 100f, 100f)]
    [InlineData(399f, 800f, 399f, 0f)]
    [InlineData(-20f, 900f, -20f, -100f)]
    public void WindowPixelsFromTheTopLeftAreScreenPixelsFromTheBottomLeftAndBack(float wx, float wy, float sx, float sy)
    {
        var screen = new ScreenInfo { Width = 400, Height = 800 };
        Assert.Equal(new Vector2(sx, sy), screen.WindowToScreen(new Vector2(wx, wy)));
        Assert.Equal(new Vector2(wx, wy), screen.ScreenToWindow(new Vector2(sx, sy)));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.25f, 0.75f, 100f, 600f)]
    [InlineData(1f, 1f, 400f, 800f)]
    public void ScreenSharesAreScreenPixelsOverTheScreensSize(float ux, float uy, float sx, float sy)
    {
        var screen = new ScreenInfo { Width = 400, Height = 800 };
        Assert.Equal(new Vector2(sx, sy), screen.ShareToScreen(new Vector2(ux, uy)));
        Assert.Equal(new Vector2(ux, uy), screen.ScreenToShare(new Vector2(sx, sy)));
    }

    [Fact]
    public void APressFromTheWindowAScriptedPressAndTheInterfaceAgreeOnWhereThePointIs()
    {
        // The platform's mouse at window (100, 200) on a 400 x 800 screen.
        var fromWindow = new Scene();
        fromWindow.Screen.Width = 400;
        fromWindow.Screen.Height = 800;
        var input = InputReader.Of(fromWindow);
        fromWindow.RawInput.MousePosition = new Vector2(100f, 200f);
        fromWindow.RawInput.MouseLeftDown = true;
        fromWindow.Tick(1 / 60.0);
        var touch = Assert.Single(input.Touches);
        Assert.Equal(new Vector2(100f, 600f), touch.Position);
        Assert.Equal(touch.Position, input.MousePosition);

        // The same point as an input script gives it: a quarter across, three quarters up.
        var script = new InputScriptParser().Parse("""[{"t": 0, "type": "down", "x": 0.25, "y": 0.75}]""", "press.json");
        var scripted = new Scene();
        scripted.Screen.Width = 400;
        scripted.Screen.Height = 800;
        ScriptedInput.Install(scripted, script);
        var scriptedInput = InputReader.Of(scripted);
        scripted.Tick(1 / 60.0);
        Assert.Equal(touch.Position, Assert.Single(scriptedInput.Touches).Position);

        // An interface rectangle laid out over that screen point contains it, and no other.
        var canvas = UIFactory.CreateCanvas(fromWindow, "Canvas");
        var rect = UIFactory.CreateRect("Box", canvas.Transform, new Vector2(20f, 20f));
        rect.SetAnchors(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f));
        fromWindow.Tick(1 / 60.0);
        var place = canvas.ScreenToCanvas(touch.Position) + (canvas.Size * 0.5f);
        rect.AnchoredPosition = place;
        fromWindow.Tick(1 / 60.0);
        Assert.True(UISystem.RectContainsScreenPoint(rect, touch.Position));
        Assert.False(UISystem.RectContainsScreenPoint(rect, fromWindow.Screen.ScreenToWindow(touch.Position)));
    }
}
