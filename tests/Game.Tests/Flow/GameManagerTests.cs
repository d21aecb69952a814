/*
 * Steps whole games built by TestGame and checks what follows from the manager's state changes:
 * the timed loading, the level built for the menu, the vibration switch, shadows after the frame
 * rate test, and the result report while time is held. Settings a test depends on are stored
 * before the first step, because the manager takes them up there. Delays are checked by stepping
 * to just before and just after the moment.
 */
using KitchenFling.Game.Flow.LevelFiles;
using KitchenFling.Game.Flow;
using Tovenrik.Runtime.Overlay;
using Tovenrik.Runtime.Storage;
using Tovenrik.Utilities.Input;

namespace KitchenFling.Game.Tests.Flow;

public sealed class GameManagerTests
{
    [Fact]
    public void FirstLaunchSwitchesVibrationOnLoadsForThreeSecondsAndBuildsTheFirstLevel()
    {
        using var g = TestGame.Of(TestLevels.Quiet(), TestLevels.Quiet());
        var states = new List<(GameState Old, GameState New)>();
        // Subscribed before the first step, so the change from None to Loading is caught too.
        g.Manager.OnGameStateChanged += (o, n) => states.Add((o, n));
        // Switched off by hand, so finding it on after the first step shows that the launch did
        // it.
        g.Haptics.Enabled = false;

        g.Step();
        Assert.Equal(GameState.Loading, g.State);
        Assert.True(g.Haptics.Enabled);
        // Vibration is on by default without the default being written to the store.
        Assert.False(g.Scene.Settings.HasKey(SettingsKeys.IsVibrationEnabled));

        // Steps of 2.9 and 0.2 seconds put the checks on either side of the three-second mark.
        g.StepSeconds(2.9);
        Assert.Equal(GameState.Loading, g.State);
        g.StepSeconds(0.2);
        Assert.Equal(GameState.Menu, g.State);
        Assert.Equal([(GameState.None, GameState.Loading), (GameState.Loading, GameState.Menu)], states);
        Assert.Equal(60, g.Scene.Time.TargetFrameRate);
        Assert.Equal(40, g.Objects.FrameRateTest.MinRequiredFPS);
        Assert.Equal("Level Test", g.Objects.LevelManager.currentLevel!.Name);
        Assert.Equal(0, g.Objects.LevelManager.BuildIndex);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void OnlyAStored1ReadsAsVibrationOn(int stored, bool on)
    {
        var store = SettingsStore.InMemory();
        store.SetInt(SettingsKeys.IsVibrationEnabled, stored);
        using var g = new TestGame([LevelFileReader.Read(TestLevels.Quiet(), "q.json")], store);
        g.Step();
        Assert.Equal(on, g.Manager.IsVibrationEnabled);
        Assert.Equal(on, g.Haptics.Enabled);
    }

    [Fact]
    public void WritingVibrationStores1Or0AndSwitchesHapticsButWritingTheSameValueDoesNothing()
    {
        var store = SettingsStore.InMemory();
        // A stored 2 reads as off but differs from the 0 that switching off would write. If it is
        // still 2 after writing false, the write was skipped.
        store.SetInt(SettingsKeys.IsVibrationEnabled, 2);
        using var g = new TestGame([LevelFileReader.Read(TestLevels.Quiet(), "q.json")], store);
        g.Step();
        var h = g.Haptics;
        // Counted after the start, so that writes made during launch do not matter.
        var writes = g.SwitchWrites;

        g.Manager.IsVibrationEnabled = false;
        Assert.Equal(2, store.GetInt(SettingsKeys.IsVibrationEnabled));
        Assert.Equal(writes, g.SwitchWrites);

        g.Manager.IsVibrationEnabled = true;
        Assert.Equal(1, store.GetInt(SettingsKeys.IsVibrationEnabled));
        Assert.True(h.Enabled);
        Assert.Equal(writes + 1, g.SwitchWrites);

        g.Manager.IsVibrationEnabled = false;
        Assert.Equal(0, store.GetInt(SettingsKeys.IsVibrationEnabled));
        Assert.False(h.Enabled);
    }

    [Fact]
    public void EnteringTheMenuAgainDestroysTheLevelAndBuildsAFreshOne()
    {
        using var g = TestGame.Of(TestLevels.Quiet());
        g.ToMenu();
        var first = g.Objects.LevelManager.currentLevel!;
        var created = 0;
        Action<LevelManager.LevelInfo> onCreated = _ => created++;
        LevelManager.OnLevelCreated += onCreated;
        // The event is static and would keep the handler after this test, so it is removed when
        // the game is disposed.
        g.OnDispose(() => LevelManager.OnLevelCreated -= onCreated);

        // The game is already in the menu; entering the same state again must still rebuild the
        // level.
        g.Manager.ChangeCurrentGameState(GameState.Menu);

        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, g.Objects.LevelManager.currentLevel);
        Assert.Equal(1, created);
        Assert.Single(g.Scene.FindAll<Level>());
    }

    [Fact]
    public void TheFrameRateVerdictSwitchesShadowsOffOnlyWhenItFailed()
    {
        using var g = TestGame.Of(TestLevels.Quiet());
        g.ToMenu();
        var test = g.Objects.FrameRateTest;
        // A demand of 1 frame per second is met easily, while the 1000 used further down cannot
        // be. Shadows must survive the pass, so only the failed verdict turns them off.
        test.Initialize(1, 0.5f);
        test.StartTest();
        g.StepSeconds(1);
        Assert.Equal(DynamicSettings.TestResult.Passed, test.SavedTestResult);
        Assert.True(g.Scene.Device.ShadowsEnabled);

        test.Initialize(1000, 0.5f);
        test.StartTest();
        g.StepSeconds(1);
        Assert.Equal(DynamicSettings.TestResult.Failed, test.SavedTestResult);
        Assert.False(g.Scene.Device.ShadowsEnabled);
    }

    [Fact]
    public void TheDebugOverlayHoldsTimeWhileOpenButNotTheResultReport()
    {
        using var g = TestGame.Of(TestLevels.Quiet());
        var overlay = DebugOverlay.Of(g.Scene);
        g.Start();
        g.Step();
        var reported = new List<bool>();
        g.Objects.GameplayController.OnGameplayFinished.Add(reported.Add);

        overlay.Show();
        Assert.Equal(0f, g.Scene.Time.TimeScale);
        var enemy = g.Level!.enemies[0];
        var at = enemy.Transform.Position;
        // The last enemy's death wins the run, but the report comes about two seconds later. It
        // arrives although the time scale is 0, so this delay must not run on scaled time.
        enemy.Die(null);
        g.StepSeconds(1.9);
        Assert.Empty(reported);
        g.StepSeconds(0.2);
        Assert.Equal([true], reported);
        Assert.Equal(GameState.FinishSuccess, g.State);
        // The enemy has not moved in over two seconds of steps, so the world itself stood still.
        Assert.Equal(at, enemy.Transform.Position);

        overlay.Hide();
        Assert.Equal(1f, g.Scene.Time.TimeScale);
    }
}
