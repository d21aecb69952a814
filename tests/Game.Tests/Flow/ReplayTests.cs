using System.Numerics;
using KitchenFling.Game.Flow;
using KitchenFling.Game.Tests.Screens;

namespace KitchenFling.Game.Tests.Flow;

/// <summary>Runs repeat exactly: the same drag in the same level gives the same poses, also after a restart.</summary>
public sealed class ReplayTests
{
    /// <summary>Starts a run from the menu with the start button, drags across the screen, and hashes every body's pose 2 s later.</summary>
    private static ulong ThrowOnce(ScreensGame g, Vector2 from, Vector2 to)
    {
        g.Host.Tap("StartButton");
        g.StepUntil("the run starts", () => g.State == GameState.Gameplay, 5);
        g.StepSeconds(0.5);
        Drag(g.Host, from, to);
        g.StepUntil("the fling is counted", () => g.Objects.InputController.FlingCount > 0, 2);
        g.StepSeconds(2);
        return PoseHash.Of(g.Scene);
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over six frames and releases there (screen pixels, origin bottom left).</summary>
    private static void Drag(HeadlessHost host, Vector2 from, Vector2 to)
    {
        var height = host.Scene.Screen.Height;
        for (var i = 0; i <= 6; i++)
        {
            var p = Vector2.Lerp(from, to, i / 6f);
            host.Input(raw =>
            {
                raw.MouseInsideWindow = true;
                raw.MousePosition = new Vector2(p.X, height - p.Y);
                raw.MouseLeftDown = true;
            });
            host.Step();
        }

        host.Input(raw => raw.MouseLeftDown = false);
        host.Step();
    }

    [Fact]
    public void TheSameFlingAfterARestartEndsInTheSamePoses()
    {
        using var g = new ScreensGame(null, TestLevels.Quiet());
        g.ToMenu();
        var from = new Vector2(200, 500);
        var to = new Vector2(60, 380);
        var first = ThrowOnce(g, from, to);

        g.Host.Tap("RestartButton");
        g.StepUntil("the menu after the restart", () => g.State == GameState.Menu, 5);
        var second = ThrowOnce(g, from, to);
        Assert.Equal(first, second);

        // The hash does depend on the throw.
        g.Host.Tap("RestartButton");
        g.StepUntil("the menu after the second restart", () => g.State == GameState.Menu, 5);
        Assert.NotEqual(first, ThrowOnce(g, from, to + new Vector2(0, 20)));
    }
}
