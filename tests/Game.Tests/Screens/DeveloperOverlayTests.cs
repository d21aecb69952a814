using System.Numerics;
using KitchenFling.Game.Flow;
using KitchenFling.Game.World;
using Tovenrik.Runtime;
using Tovenrik.Runtime.Rendering;
using Tovenrik.Runtime.Overlay;
using Tovenrik.Runtime.Platform;

namespace KitchenFling.Game.Tests.Screens;

public sealed class DeveloperOverlayTests
{
    private static void Mouse(ScreensGame g, Vector2 screen, bool down)
    {
        g.Host.Input(raw =>
        {
            raw.MouseInsideWindow = true;
            raw.MouseLeftDown = down;
            raw.MousePosition = new Vector2(screen.X, g.Scene.Screen.Height - screen.Y);
        });
        g.Step();
    }

    [Fact]
    public void WhileTheOverlayIsOpenNoClickKeyOrDragReachesTheGame()
    {
        using var g = new ScreensGame();
        var overlay = DebugOverlay.Find(g.Scene)!;
        g.ToMenu();
        g.StepSeconds(1);

        // Play cannot be clicked through the open overlay.
        g.PressKey(Key.F1);
        Assert.True(overlay.IsVisible);
        g.Host.Tap("StartButton");
        g.StepSeconds(1);
        Assert.Equal(GameState.Menu, g.State);
        g.PressKey(Key.F1);
        g.StepSeconds(1);
        g.Host.Tap("StartButton");
        Assert.Equal(GameState.Gameplay, g.State);

        // A drag begun before the overlay opened and released under it, and one made wholly under it, fling nothing,
        // not even once it closes; R does not restart. The overlay's own keys still work.
        var flings = new List<Vector3>();
        g.Objects.InputController.Flung += flings.Add;
        var body = g.Objects.PlayerManager.Transform.Position;
        Mouse(g, new Vector2(100f, 300f), true);
        g.PressKey(Key.F1);
        Mouse(g, new Vector2(300f, 500f), true);
        Mouse(g, new Vector2(300f, 500f), false);
        Mouse(g, new Vector2(120f, 300f), true);
        Mouse(g, new Vector2(400f, 700f), true);
        Mouse(g, new Vector2(400f, 700f), false);
        g.PressKey(Key.R);
        g.PressKey(Key.F2);
        Assert.True(overlay.ShowGizmos);
        Assert.Equal(GameState.Gameplay, g.State);
        g.PressKey(Key.F1);
        Assert.False(overlay.IsVisible);
        g.StepSeconds(1);
        Assert.Empty(flings);
        Assert.Equal(GameState.Gameplay, g.State);
        Assert.True(Vector3.Distance(body, g.Objects.PlayerManager.Transform.Position) < 0.05f);

        // A button still held when the overlay closes needs a new press; then drags fling again.
        Mouse(g, new Vector2(100f, 300f), true);
        g.PressKey(Key.F1);
        g.PressKey(Key.F1);
        Mouse(g, new Vector2(300f, 500f), true);
        Mouse(g, new Vector2(300f, 500f), false);
        Assert.Empty(flings);
        Mouse(g, new Vector2(100f, 300f), true);
        Mouse(g, new Vector2(300f, 500f), true);
        Mouse(g, new Vector2(300f, 500f), false);
        Assert.Single(flings);
    }

    [Fact]
    public void TheOverlayShowsTheGameStateAndTheLevel()
    {
        using var g = new ScreensGame();
        var overlay = DebugOverlay.Find(g.Scene)!;
        g.ToMenu();
        Assert.StartsWith("state: Menu, level 1", overlay.BuildLines()[1].Text, StringComparison.Ordinal);
        g.Screens.Menu.startButton.Press();
        g.Step();
        Assert.StartsWith("state: Gameplay, level 1", overlay.BuildLines()[1].Text, StringComparison.Ordinal);
    }

    /// <summary>A wall button that switches a fan, a knife (a trigger) and a coin, beside the body and one enemy.</summary>
    private static string Workshop() => TestLevels.Kitchen("""
        {"kind": "start", "x": -3.5, "y": 0.45},
        {"kind": "button", "name": "switch", "x": -1.4, "y": 3.2, "target": "blower"},
        {"kind": "fan", "name": "blower", "x": -0.1, "y": 1.9, "angle": -90, "length": 3.6, "width": 1.6, "minForce": 0.05, "maxForce": 0.5, "isRunningDefault": false, "curve": [[0, 1], [1, 0.3]]},
        {"kind": "knife", "x": 2, "y": 0},
        {"kind": "coin", "x": 0, "y": 4},
        {"kind": "enemy", "type": "orange", "x": 3.5, "y": 0.4}
        """);

    [Fact]
    public void TheGizmosDrawBoundsCollidersTriggersFansButtonTargetsAndTheLastFling()
    {
        using var g = new ScreensGame(null, Workshop());
        var overlay = DebugOverlay.Find(g.Scene)!;
        g.ToMenu();
        g.Step();
        Assert.Equal(0, DebugDraw.For(g.Scene).LineCount);

        overlay.ShowGizmos = true;
        g.Step();
        var lines = Lines(g);
        foreach (var color in new[] { DeveloperGizmos.BoundsColor, DeveloperGizmos.ColliderColor, DeveloperGizmos.TriggerColor, DeveloperGizmos.FanColor })
        {
            Assert.Contains(color, lines.Keys);
        }

        // The button's line runs to the fan it drives (dimmed once it was pressed); no fling yet, so no arrow.
        var button = g.Scene.FindAll<MechanicButton>().Single();
        var fan = g.Scene.FindAll<Fan>().Single();
        Assert.Contains(lines[DeveloperGizmos.ButtonColor], l => Near(l.From, button.Transform.Position) && Near(l.To, fan.Transform.Position));
        Assert.DoesNotContain(DeveloperGizmos.FlingColor, lines.Keys);

        // The bounds: three lines, the floor's one at the bounds' bottom across their width.
        var bounds = g.Objects.LevelManager.currentLevel!.GetComponent<LevelBoundsWatch>()!.Bounds;
        Assert.Equal(3, lines[DeveloperGizmos.BoundsColor].Count);
        Assert.Contains(lines[DeveloperGizmos.BoundsColor], l => MathF.Abs(l.From.Y - bounds.MinY) < 1e-3f && MathF.Abs(l.To.Y - bounds.MinY) < 1e-3f && MathF.Abs(MathF.Abs(l.To.X - l.From.X) - (bounds.MaxX - bounds.MinX)) < 1e-3f);

        // A fling leaves an arrow from where the body was, along the push.
        g.Screens.Menu.startButton.Press();
        g.Step();
        var from = g.Objects.PlayerManager.Transform.Position;
        Mouse(g, new Vector2(100f, 300f), true);
        Mouse(g, new Vector2(250f, 400f), true);
        Mouse(g, new Vector2(250f, 400f), false);
        g.Step();
        var arrow = Lines(g)[DeveloperGizmos.FlingColor];
        Assert.Equal(3, arrow.Count);
        Assert.True(Vector3.Distance(arrow[0].From, from) < 0.1f);
        Assert.True(arrow[0].To.X > from.X && arrow[0].To.Y > from.Y);

        // Switched off, nothing is drawn any more.
        overlay.ShowGizmos = false;
        g.Step();
        Assert.Equal(0, DebugDraw.For(g.Scene).LineCount);
    }

    private static bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;

    private static Dictionary<Color, List<(Vector3 From, Vector3 To)>> Lines(ScreensGame g)
    {
        var byColor = new Dictionary<Color, List<(Vector3, Vector3)>>();
        DebugDraw.For(g.Scene).ForEachLine((a, b, c) =>
        {
            if (!byColor.TryGetValue(c, out var list))
            {
                byColor[c] = list = new List<(Vector3, Vector3)>();
            }

            list.Add((a, b));
        });
        return byColor;
    }
}
