/*
 * Checks what happens when a body leaves the level's bounds: a lost player ends the run in
 * failure, and lost enemies count towards a win. Each run test builds a level from JSON, starts a
 * run and steps frames until the expected finish state, then reads the result from the player, the
 * enemies and the level. Two of them need no input, because gravity or the starting place takes
 * the body out; the third throws the player over a wall with scripted input. The last test checks
 * the bounds arithmetic alone, on a level that is only read and not played.
 */
using System.Numerics;
using Ingredients;
using KitchenFling.Game.Flow.LevelFiles;
using KitchenFling.Game.Flow;
using KitchenFling.Game.Tests.Screens;
using KitchenFling.Tools.Levels;
using KitchenFling.Tools.Play;

namespace KitchenFling.Game.Tests.Flow;

/// <summary>Bodies that leave the level: the run still ends, won or lost.</summary>
public sealed class LevelBoundsTests
{
    /// <summary>The body starts beyond the right wall, over nothing: released, it falls out of the level.</summary>
    private static string StartOverTheEdge() => TestLevels.Kitchen("""
        {"kind": "start", "x": 6, "y": 1},
        {"kind": "enemy", "type": "strawberry", "x": 3, "y": 0.34}
        """);

    /// <summary>A kitchen with low walls: a strong throw up and to the right clears the right wall.</summary>
    private const string LowWalls = """
        {
          "name": "Low walls",
          "objects": [
            {"kind": "block", "x": 0, "y": -0.5, "w": 9.4, "h": 1},
            {"kind": "block", "look": "wall", "x": -4.9, "y": 0.75, "w": 0.4, "h": 1.5},
            {"kind": "block", "look": "wall", "x": 4.9, "y": 0.75, "w": 0.4, "h": 1.5},
            {"kind": "start", "x": 2.5, "y": 0.45},
            {"kind": "enemy", "type": "strawberry", "x": -3, "y": 0.34}
          ]
        }
        """;

    /// <summary>
    /// No enemy touches the player here, so the death can come only from the fall.
    /// </summary>
    [Fact]
    public void ABodyThatFallsOutOfTheLevelDiesAndTheRunIsLost()
    {
        using var g = TestGame.Of(StartOverTheEdge());
        g.Start();
        g.StepUntil("g.State == GameState.FinishFail", () => g.State == GameState.FinishFail, 10);
        var body = g.Objects.PlayerManager.brokoli;
        Assert.True(body.isDead);
        // A null killer tells a death by falling out from a death caused by an enemy.
        Assert.Null(body.KilledBy);
        // Once dead, the body is kinematic, so gravity stops pulling it further down.
        Assert.True(g.Objects.PlayerManager.rb.IsKinematic);
        Assert.Equal(1, g.FailurePlayed);
        Assert.All(g.Scene.FindAll<EnemyIngredient>(), e => Assert.True(e.IsCelebrating));
        Assert.False(g.Level!.IsCounting);
    }

    /// <summary>
    /// Goes through the real menu button and input path, so it also covers the failure screen being
    /// shown.
    /// </summary>
    [Fact]
    public void ABodyFlungOverTheWallsLosesTheRunOnTheFailureScreen()
    {
        using var g = new ScreensGame(null, LowWalls);
        g.ToMenu();
        g.Screens.Menu.startButton.Press();
        // The script is timed from the scene's present unscaled time plus one frame, so its first
        // event still lies ahead when it is installed.
        var json = PlayScripts.ToJson([LevelSolver.MakeDrag(0, 50f, 3f)], g.Scene.Time.UnscaledTotalTime + ScreensGame.Frame);
        Tovenrik.Runtime.Input.ScriptedInput.Install(g.Scene, new Tovenrik.Runtime.Input.InputScriptParser().Parse(json, "throw"));

        g.StepUntil("g.State == GameState.FinishFail", () => g.State == GameState.FinishFail, 15);
        Assert.True(g.Screens.FinishFail.IsShown);
        // Exactly one fling shows that the scripted drag was taken as a throw and that the loss
        // followed from it.
        Assert.Equal(1, g.Objects.InputController.FlingCount);
        // The right wall is centred on 4.9 and 0.4 wide, so its outer face is at 4.9 + 0.2 = 5.1;
        // a larger x means the body has passed it.
        Assert.True(g.Objects.PlayerManager.Transform.Position.X > 5.1f, "the body went out over the right wall");
    }

    /// <summary>
    /// The orange starts beyond the right wall and has to fall, while the carrot starts far beneath
    /// the floor. The player stays where it is, so both deaths come from leaving the level.
    /// </summary>
    [Fact]
    public void AnEnemyThatFallsOutOfTheLevelDiesSoTheLevelCanBeWon()
    {
        using var g = TestGame.Of(TestLevels.Kitchen("""
            {"kind": "start", "x": -3, "y": 0.45},
            {"kind": "enemy", "type": "orange", "x": 6, "y": 1},
            {"kind": "enemy", "type": "carrot", "x": 0, "y": -20}
            """));
        g.Start();
        g.StepUntil("g.State == GameState.FinishSuccess", () => g.State == GameState.FinishSuccess, 10);
        Assert.All(g.Scene.FindAll<EnemyIngredient>(), e => Assert.True(e.isDead));
        Assert.Equal(2, g.Level!.DeadEnemyCount);
        Assert.False(g.Objects.PlayerManager.brokoli.isDead);
        Assert.Equal(1, g.SuccessPlayed);
    }

    /// <summary>
    /// The rows sit just either side of each limit: -2.9 is above the floor limit of -3 and -3.1
    /// below it, 6.9 is within 7.1 and -7.2 is past -7.1. A height of 500 is still inside because
    /// there is no upper limit, and NaN must count as outside, so a body with a broken position is
    /// not kept in play.
    /// </summary>
    [Theory]
    [InlineData(0f, -2.9f, true)]
    [InlineData(0f, -3.1f, false)]
    [InlineData(6.9f, 0f, true)]
    [InlineData(-7.2f, 0f, false)]
    [InlineData(0f, 500f, true)]
    [InlineData(float.NaN, 0f, false)]
    public void TheBoundsAreTheBlocksGrownByTheMarginAndOpenUpwards(float x, float y, bool inside)
    {
        var level = LevelFileReader.Read(TestLevels.Quiet(), "q.json");
        var bounds = level.Bounds;
        Assert.Equal(new LevelBounds(-7.1f, 7.1f, -3f), bounds);
        Assert.Equal(inside, bounds.Contains(new Vector2(x, y)));
    }
}
