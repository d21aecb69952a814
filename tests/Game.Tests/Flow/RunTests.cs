/*
 * Runs levels from start to result in a TestGame without a screen and checks what the flow leaves
 * behind: level index, currency, player, enemies and reported results. A test builds its levels
 * from JSON text or in code, goes to the menu or straight into gameplay, then steps the physics
 * for a time or until a condition holds. FullyFinishGameplay is the step that leaves a run: it
 * builds the next level, or the same one again, and returns to the menu, so StartGameplay must
 * follow before another run. Several game events are static, so their handlers are removed through
 * OnDispose.
 */
using System.Numerics;
using Ingredients;
using KitchenFling.Game.Flow.LevelFiles;
using KitchenFling.Game.Flow;
using KitchenFling.Game.World;
using KitchenFling.Tools.Play;
using Tovenrik.Runtime.Storage;

namespace KitchenFling.Game.Tests.Flow;

/// <summary>Whole runs, driven headless through the flow and physics.</summary>
public sealed class RunTests
{
    /// <summary>
    /// A level from the game's own folder, used because it carries a solution that can be replayed;
    /// changing that level or its solution affects the tests that win by it.
    /// </summary>
    private static readonly string Winnable = File.ReadAllText(Path.Combine(LevelCatalog.DefaultFolder, "01-first-cut.json"));

    private static IReadOnlyList<Drag> SolutionOf(string json) => PlayScripts.DragsOf(LevelFileReader.Read(json, "s.json").Solution!);

    /// <summary>
    /// With two levels, a stored 0 plays the first and moves on to 1, and a stored 1 plays the last
    /// and wraps to 0. A stored 7 wraps to 7 mod 2 = 1, so it ends like the second case.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    [InlineData(7, 0)]
    public void AScriptedWinAdvancesTheLevelIndexAndWrapsAfterTheLast(int stored, int expected)
    {
        var store = SettingsStore.InMemory();
        store.SetInt(LevelManager.LevelIndexKey, stored);
        var levels = new[] { LevelFileReader.Read(Winnable, "a.json"), LevelFileReader.Read(Winnable, "b.json") };
        using var g = new TestGame(levels, store);
        g.Start();
        g.Replay(SolutionOf(Winnable));

        g.StepUntil("the success screen", () => g.State == GameState.FinishSuccess, 15);
        Assert.Equal(expected, g.LevelIndex);
        Assert.Equal(1, g.SuccessPlayed);

        // The index has already moved when the success screen shows; leaving the screen is what
        // builds the level it points to.
        g.Manager.FullyFinishGameplay();
        Assert.Equal(expected, g.Objects.LevelManager.BuildIndex);
    }

    [Fact]
    public void ALossLeavesTheIndexAndTheSameLevelIsBuiltAgainFresh()
    {
        // The second level is there so that an index that wrongly advanced would show as
        // BuildIndex 1 after the loss.
        using var g = TestGame.Of(TestLevels.BodyAboveKnife(), TestLevels.Quiet());
        g.Start();
        g.StepUntil("the failure screen", () => g.State == GameState.FinishFail, 10);
        Assert.Equal(0, g.LevelIndex);
        Assert.Equal(1, g.FailurePlayed);
        // This same player object is checked again after the retry: the level is destroyed and
        // rebuilt, while the player is reset in place.
        var player = g.Objects.PlayerManager;
        Assert.True(player.brokoli.isDead);
        Assert.True(player.rb.IsKinematic);
        Assert.IsType<Knife>(player.brokoli.KilledBy);
        Assert.False(player.brokoli.healtyVisual!.ActiveSelf);
        Assert.True(player.brokoli.shredingVisual!.ActiveSelf);
        // In death the whole body is frozen (its own rigid body is kinematic) and the pieces are
        // released to fall; the retry has to reverse both.
        Assert.All(player.brokoli.allPieces, p => Assert.False(p.rb!.IsKinematic));

        var old = g.Objects.LevelManager.currentLevel!;
        g.Manager.FullyFinishGameplay();
        Assert.True(old.IsDestroyed);
        Assert.Equal(0, g.Objects.LevelManager.BuildIndex);
        Assert.False(player.brokoli.isDead);
        Assert.True(player.rb.IsKinematic);
        // This is the starting point of BodyAboveKnife, so the body is back where the level puts
        // it and not where it died.
        Assert.Equal(new Vector3(0f, 2.5f, 0f), player.Transform.Position);
        Assert.All(player.brokoli.allPieces, p =>
        {
            Assert.True(p.rb!.IsKinematic);
            Assert.Equal(p.localInitPos, p.Transform.LocalPosition);
        });
    }

    [Fact]
    public void TheLivingEnemiesCelebrateWhenTheBodyDiesAndTheDeadOnesStayFrozen()
    {
        using var g = TestGame.Of(TestLevels.BodyAboveKnife());
        g.Start();
        // A copy, because the level's own list is empty by the end of the test and both enemies
        // are still needed then.
        var enemies = g.Level!.enemies.ToList();
        // Killed by hand before the body dies, with no killer given, so that one dead and one
        // living enemy meet the same event.
        enemies[1].Die(null);
        g.StepUntil("the body dies", () => g.Objects.PlayerManager.brokoli.isDead, 5);
        Assert.True(enemies[0].IsCelebrating);
        Assert.True(enemies[0].rb!.IsKinematic);
        Assert.False(enemies[1].IsCelebrating);
        Assert.Equal(0f, enemies[1].animations!.Speed);
        g.StepSeconds(1);
        Assert.Equal("Happy", enemies[0].animations!.GetCurrentState());
        Assert.Equal(1f, enemies[0].animations!.Speed);
        Assert.Empty(g.Level.enemies);
    }

    [Fact]
    public void ACoinUnderTheStartAddsOneToTheTotalOnce()
    {
        // The coin lies straight below the start, so the body falls through it with no drag. The
        // potato stands far off, since a level file without an enemy is refused.
        using var g = TestGame.Of(TestLevels.Kitchen("""
            {"kind": "start", "x": -3, "y": 4},
            {"kind": "coin", "x": -3, "y": 2},
            {"kind": "enemy", "type": "potato", "x": 3, "y": 0.3}
            """));
        var positions = new List<Vector3>();
        Action<Vector3> onCoin = positions.Add;
        Coin.OnGetCollectible += onCoin;
        // The event is static, so a handler left on it would outlive this game and hear the coins
        // of later tests.
        g.OnDispose(() => Coin.OnGetCollectible -= onCoin);
        g.Start();
        g.StepSeconds(2);
        Assert.Equal(1, g.TotalCurrency);
        Assert.Equal([new Vector3(-3f, 2f, 0f)], positions);
        // A collected coin is switched off and not destroyed, so it has to be looked up with
        // inactive objects included.
        Assert.False(g.Scene.FindAll<Coin>(includeInactive: true)[0].Object.ActiveSelf);

        // A retry brings a fresh coin that counts again.
        g.Manager.FullyFinishGameplay();
        g.Manager.StartGameplay();
        g.StepSeconds(2);
        Assert.Equal(2, g.TotalCurrency);
    }

    [Fact]
    public void AnEnemyPushedThroughACoinLeavesIt()
    {
        // The orange starts two units above the coin in the same column and falls through it,
        // while the body waits at the other side.
        using var g = TestGame.Of(TestLevels.Kitchen("""
            {"kind": "start", "x": -3, "y": 0.45},
            {"kind": "coin", "x": 3, "y": 2},
            {"kind": "enemy", "type": "orange", "x": 3, "y": 4}
            """));
        g.Start();
        g.StepSeconds(2);
        Assert.Equal(0, g.TotalCurrency);
        Assert.False(g.Scene.FindAll<Coin>(includeInactive: true)[0].isCollected);
    }

    [Fact]
    public void ARetryMidRunLeavesTheCountingToTheNewInstanceAndDropsTheOldPendingResult()
    {
        // The extra text starts with a comma because it is appended to Quiet's object list. It
        // brings the level to two enemies, both of which must die for a win.
        using var g = TestGame.Of(TestLevels.Quiet(", {\"kind\": \"enemy\", \"type\": \"banana\", \"x\": 1, \"y\": 0.24}"));
        g.Start();
        var oldLevel = g.Level!;
        var oldEnemies = oldLevel.enemies.ToList();
        oldEnemies[0].Die(null);
        oldEnemies[1].Die(null);
        Assert.False(oldLevel.IsCounting);

        // Retry before the win is reported: the report of the left run must not reach the new menu.
        g.StepSeconds(0.5);
        g.Manager.FullyFinishGameplay();
        var newLevel = g.Level!;
        Assert.NotSame(oldLevel, newLevel);
        Assert.True(newLevel.IsCounting);
        // With the 0.5 s before the retry this makes 3 s since the last death. A win is reported
        // within 2.1 s, as the end of this test shows, so a result left pending by the old level
        // would have appeared by now.
        g.StepSeconds(2.5);
        Assert.Equal(GameState.Menu, g.State);
        Assert.Equal(0, g.LevelIndex);

        g.Manager.StartGameplay();
        newLevel.enemies[0].Die(null);
        Assert.Equal(1, newLevel.DeadEnemyCount);
        // The old instance stays at its two deaths, which shows that it no longer hears of deaths
        // in the new level.
        Assert.Equal(2, oldLevel.DeadEnemyCount);
        Assert.True(g.Objects.GameplayController.IsActive);
        newLevel.enemies[1].Die(null);
        g.StepSeconds(2.1);
        Assert.Equal(GameState.FinishSuccess, g.State);
    }

    [Fact]
    public void TwoEnemiesDyingInTheSameStepRaiseTheAllDeadEventExactlyOnce()
    {
        // The strawberries sit 0.4 to either side of the pot at x = 2 and at equal height, so they
        // reach it in the same physics step.
        using var g = TestGame.Of(TestLevels.Kitchen("""
            {"kind": "start", "x": -3, "y": 0.45},
            {"kind": "pot", "x": 2, "y": 0},
            {"kind": "enemy", "type": "strawberry", "x": 1.6, "y": 0.6},
            {"kind": "enemy", "type": "strawberry", "x": 2.4, "y": 0.6}
            """));
        var allDead = 0;
        var deaths = new List<int>();
        Action onAll = () => allDead++;
        // Records the frame of each death, so that the test can prove the two really fell in one
        // step and not merely close together.
        Action onDied = () => deaths.Add(g.Scene.Time.FrameCount);
        Level.LevelEnemiesAllDead += onAll;
        EnemyIngredient.OnDied += onDied;
        g.OnDispose(() =>
        {
            Level.LevelEnemiesAllDead -= onAll;
            EnemyIngredient.OnDied -= onDied;
        });

        // Stays in the menu: the enemies fall and die there as well, without gameplay having
        // started.
        g.ToMenu();
        g.Step(5);
        Assert.Equal(2, deaths.Count);
        Assert.Equal(deaths[0], deaths[1]);
        Assert.Equal(1, allDead);
        Assert.Equal(2, g.Level!.DeadEnemyCount);
        var pot = g.Find<Pot>();
        Assert.Equal(2, pot.RunCount);
        // Death in a pot keeps the healthy look, unlike the body's death on a knife, which swaps
        // it for the shredded one.
        Assert.All(g.Scene.FindAll<EnemyIngredient>(), e => Assert.True(e.healtyVisual!.ActiveSelf));
    }

    [Fact]
    public void ADeathAfterTheWinIsNotReportedAsASecondResult()
    {
        using var g = TestGame.Of(TestLevels.BodyAboveKnife());
        g.ToMenu();
        // The enemies are killed while still in the menu, so the win is already decided when
        // gameplay starts and the body drops onto the knife afterwards. The loop runs over a copy,
        // so it does not depend on the level's list staying unchanged during the deaths.
        foreach (var e in g.Level!.enemies.ToList())
        {
            e.Die(null);
        }

        g.Manager.StartGameplay();
        var reports = new List<bool>();
        g.Objects.GameplayController.OnGameplayFinished.Add(reports.Add);
        g.StepUntil("the body dies", () => g.Objects.PlayerManager.brokoli.isDead, 5);
        // Long enough for the delayed win to be reported and for a second report to show, had the
        // loss produced one. The loss is counted in ResultsDropped instead.
        g.StepSeconds(4);
        Assert.Equal([true], reports);
        Assert.Equal(GameState.FinishSuccess, g.State);
        Assert.Equal(1, g.Objects.GameplayController.ResultsDropped);
        Assert.Equal(0, g.FailurePlayed);
    }

    [Fact]
    public void ALevelWithoutEnemiesCountsNone()
    {
        // The level reader refuses such a file; a template made in code can still have no enemy.
        var level = new LevelDefinition
        {
            File = "none.json",
            Name = "No enemy",
            Pieces = [new BlockPiece { Position = new Vector2(0f, -0.5f), Size = new Vector2(9.4f, 1f) }, new StartPiece { Position = new Vector2(0f, 0.45f) }],
        };
        using var g = new TestGame([level]);
        g.ToMenu();
        Assert.Equal(0, g.Objects.LevelManager.currentLevelInfo.enemyCount);
    }

    [Fact]
    public void AStoredIndexBeyondTheListWrapsIntoRange()
    {
        var store = SettingsStore.InMemory();
        // Two levels and a stored 5 give 5 mod 2 = 1, the second level; its starting point below
        // confirms that this template was really the one built.
        store.SetInt(LevelManager.LevelIndexKey, 5);
        var levels = new[] { LevelFileReader.Read(TestLevels.Quiet(), "a.json"), LevelFileReader.Read(TestLevels.BodyAboveKnife(), "b.json") };
        using var g = new TestGame(levels, store);
        g.ToMenu();
        Assert.Equal(1, g.Objects.LevelManager.BuildIndex);
        Assert.Equal(new Vector3(0f, 2.5f, 0f), g.Objects.LevelManager.currentLevelInfo.startingPoint);
    }

    [Fact]
    public void AnOverriddenLevelIndexPlaysAndAdvancesWithoutTouchingTheStoredProgress()
    {
        // DiskWrites is what the test is about, so it uses a store on disk; the random name keeps
        // runs apart that share the temp folder.
        var dir = Path.Combine(Path.GetTempPath(), $"kf-override-{Guid.NewGuid():N}");
        try
        {
            using var store = SettingsStore.Open(dir);
            store.SetInt(LevelManager.LevelIndexKey, 0);
            // Taken after the set-up write, so any later difference comes from the overridden run.
            var writes = store.DiskWrites;
            // The stored index 0 names a level other than the overridden 1, and a third level
            // follows, so a win moves to 2 without wrapping back to the stored value.
            var levels = new[] { LevelFileReader.Read(TestLevels.Quiet(), "a.json"), LevelFileReader.Read(Winnable, "b.json"), LevelFileReader.Read(Winnable, "c.json") };
            using var g = new TestGame(levels, store);
            g.Objects.LevelManager.OverrideLevelIndex(1);
            g.Start();
            Assert.Equal(1, g.Objects.LevelManager.BuiltIndex);
            g.Replay(SolutionOf(Winnable));
            g.StepUntil("g.State == GameState.FinishSuccess", () => g.State == GameState.FinishSuccess, 15);
            g.Manager.FullyFinishGameplay();

            Assert.Equal(2, g.Objects.LevelManager.BuiltIndex);
            Assert.Equal(0, store.GetInt(LevelManager.LevelIndexKey));
            Assert.Equal(writes, store.DiskWrites);
        }
        finally
        {
            // The store and the game are scoped to the try block, so both are disposed, the game
            // first, before their folder is deleted.
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void AnEmptyLevelListBuildsNothingAndTheMenuStillComes()
    {
        using var g = new TestGame([]);
        var created = 0;
        Action<LevelManager.LevelInfo> onCreated = _ => created++;
        LevelManager.OnLevelCreated += onCreated;
        g.OnDispose(() => LevelManager.OnLevelCreated -= onCreated);
        // With no levels there is no index to wrap into, so building must be skipped altogether:
        // no level, and no creation event either.
        g.ToMenu();
        Assert.Null(g.Objects.LevelManager.currentLevel);
        Assert.Equal(0, created);
    }
}
