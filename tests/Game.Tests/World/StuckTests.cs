using System.Numerics;
using KitchenFling.Game.Flow.LevelFiles;
using KitchenFling.Game.Flow;
using KitchenFling.Game.Tests.Screens;
using KitchenFling.Game.World;
using Tovenrik.Runtime.Physics;
using Tovenrik.Runtime;

namespace KitchenFling.Game.Tests.World;

/// <summary>
/// A body that no fling can move any more ends its run as lost; a body that only lies still, or that the flings move,
/// plays on. The body is held fast by locking its position, as a wedge between a wall and a fallen shelf holds it.
/// </summary>
public sealed class StuckTests
{
    /// <summary>Drags by so many inches (screen right and up) at the headless screen's density.</summary>
    private static readonly Vector2 Up = new(0f, 0.8f);
    private static readonly Vector2 Left = new(-0.8f, 0f);
    private static readonly Vector2 Right = new(0.8f, 0f);
    private static readonly Vector2 WeakUp = new(0f, 0.2f);
    private static readonly Vector2 WeakLeft = new(-0.2f, 0f);

    public static TheoryData<string, Vector2[], bool> FailingFlings => new()
    {
        { "three strong flings, one of them up", [Left, Up, Right], true },
        { "strong flings, none of them up", [Left, Right, Left, Right], false },
        { "only two strong flings", [Up, Left], false },
        { "weak flings only", [WeakUp, WeakLeft, WeakUp, WeakLeft], false },
    };

    [Fact]
    public void ABodyNoFlingCanMoveIsStuckAndLosesTheRunOnTheFailureScreen()
    {
        using var g = new ScreensGame(null, TestLevels.Quiet());
        g.ToMenu();
        g.Screens.Menu.startButton.Press();
        g.StepUntil("the run", () => g.State == GameState.Gameplay, 5);
        var started = g.Scene.Time.TotalTime;
        HoldFast(g.Objects);

        var body = g.Objects.PlayerManager.brokoli;
        var flings = new[] { Left, Up, Right };
        for (var i = 0; i < 12 && !body.isDead; i++)
        {
            Drag(g.Scene, g.Step, flings[i % flings.Length]);
            g.StepSeconds(1.5);
        }

        g.StepUntil("the failure screen", () => g.State == GameState.FinishFail, 5);
        Assert.True(g.Screens.FinishFail.IsShown);
        var watch = g.Objects.PlayerManager.GetComponent<StuckWatch>()!;
        Assert.Equal(1, watch.StuckCount);
        Assert.True(body.isDead);
        Assert.Null(body.KilledBy);
        Assert.True(g.Objects.PlayerManager.rb.IsKinematic);
        Assert.True(g.Objects.InputController.FlingCount >= StuckWatch.StuckFlings);
        Assert.True(g.Scene.Time.TotalTime - started >= StuckWatch.StuckSeconds, "the body lay still for the whole wait first");
    }

    [Theory]
    [MemberData(nameof(FailingFlings))]
    public void OnlyStrongFailingFlingsOneOfThemUpwardsMakeAStillBodyStuck(string why, Vector2[] drags, bool stuck)
    {
        using var g = new TestGame([LevelFileReader.Read(TestLevels.Quiet(), "q.json")]);
        g.Start();
        g.Step();
        HoldFast(g.Objects);
        foreach (var drag in drags)
        {
            Drag(g.Scene, g.Step, drag);
            g.StepSeconds(0.5);
        }

        g.StepSeconds(StuckWatch.StuckSeconds + 4);

        var watch = g.Objects.PlayerManager.GetComponent<StuckWatch>()!;
        Assert.True(drags.Length == g.Objects.InputController.FlingCount, why);
        Assert.True(stuck == (watch.StuckCount == 1), why);
        Assert.Equal(stuck ? GameState.FinishFail : GameState.Gameplay, g.State);
    }

    [Fact]
    public void ABodyThatLiesStillWhileThePlayerWaitsIsNeverStuck()
    {
        using var g = TestGame.Of(TestLevels.Quiet());
        g.Start();
        g.StepSeconds(60);

        var watch = g.Objects.PlayerManager.GetComponent<StuckWatch>()!;
        Assert.Equal(GameState.Gameplay, g.State);
        Assert.False(g.Objects.PlayerManager.brokoli.isDead);
        Assert.Equal(0, watch.StuckCount);
        Assert.True(watch.RestSeconds > StuckWatch.StuckSeconds, "the body lay still all along");
    }

    [Fact]
    public void ABodyThatTheFlingsMoveIsNeverStuckEvenWhenItFallsBackInPlace()
    {
        using var g = TestGame.Of(TestLevels.Quiet());
        g.Start();
        g.StepSeconds(1);
        var home = g.Objects.PlayerManager.Transform.Position;

        // Straight up again and again: the body leaves its place and lands where it was.
        for (var i = 0; i < 8; i++)
        {
            Drag(g.Scene, g.Step, Up);
            g.StepSeconds(3);
        }

        var watch = g.Objects.PlayerManager.GetComponent<StuckWatch>()!;
        Assert.Equal(8, g.Objects.InputController.FlingCount);
        Assert.Equal(0, watch.StuckCount);
        Assert.Equal(GameState.Gameplay, g.State);
        Assert.True(Vector3.Distance(home, g.Objects.PlayerManager.Transform.Position) < 1f, "the body fell back near its place");
    }

    /// <summary>Locks the body's position: flings still push it (and count), but it cannot move.</summary>
    private static void HoldFast(KitchenGameObjects game) => game.PlayerManager.rb.Locks = BodyLocks.Position;

    /// <summary>A drag of <paramref name="inches"/> (screen right and up) from the lower middle of the screen, one frame per sample.</summary>
    private static void Drag(Scene scene, Action<int> step, Vector2 inches)
    {
        var dpi = scene.Screen.Dpi;
        var from = new Vector2(scene.Screen.Width * 0.5f, scene.Screen.Height * 0.3f);
        var to = from + (inches * dpi);
        void Mouse(Vector2 p, bool down)
        {
            scene.RawInput.MouseInsideWindow = true;
            scene.RawInput.MouseLeftDown = down;
            scene.RawInput.MousePosition = new Vector2(p.X, scene.Screen.Height - p.Y);
            step(1);
        }

        Mouse(from, true);
        Mouse(Vector2.Lerp(from, to, 0.5f), true);
        Mouse(to, true);
        Mouse(to, false);
    }
}
