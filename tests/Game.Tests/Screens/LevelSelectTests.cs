/*
 * Checks the menu's level grid against the two stored numbers it depends on, the highest level
 * reached and the current level index. Game writes both into an in-memory store before the
 * ScreensGame is created, then steps to the menu, so a test begins with the grid closed. Tests
 * open it with the levels button, drive it by taps or keys, and read the result from the grid, the
 * game state and the stored index.
 */
using KitchenFling.Game.Flow;
using KitchenFling.Game.Screens;
using Tovenrik.Runtime.Platform;
using Tovenrik.Runtime.Storage;

namespace KitchenFling.Game.Tests.Screens;

/// <summary>The menu's level grid: which levels are open, the arrow keys and Enter, and choosing with a tap.</summary>
public sealed class LevelSelectTests
{
    private const int LevelCount = 6;

    private static ScreensGame Game(int reached, int index)
    {
        var store = SettingsStore.InMemory();
        store.SetInt(LevelManager.ReachedLevelKey, reached);
        store.SetInt(LevelManager.LevelIndexKey, index);
        // Six quiet levels, one for each cell, so that the grid's size is known.
        var levels = Enumerable.Range(0, LevelCount).Select(_ => TestLevels.Quiet()).ToArray();
        var g = new ScreensGame(store, levels);
        g.ToMenu();
        g.Step();
        return g;
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 1)]
    [InlineData(5, 5)]
    [InlineData(9, 5)]
    public void TheGridOpensTheLevelsReachedAndLocksTheRest(int reached, int open)
    {
        using var g = Game(reached, 0);
        var grid = g.Screens.Menu.LevelSelect!;
        g.Host.Tap("LevelsButton");
        Assert.True(grid.IsShown);
        Assert.Equal(LevelCount, grid.Cells.Count);
        for (var i = 0; i < LevelCount; i++)
        {
            // For reached 2 and open 1 this gives max(1, min(2, 5)) = 2, so cells 3 to 5 are
            // locked. A reached level of 9 is capped at 5, the last index, and locks nothing.
            var locked = i > Math.Max(open, Math.Min(reached, LevelCount - 1));
            Assert.Equal(locked, grid.IsLocked(i));
            Assert.Equal(!locked, grid.Cells[i].Interactable);
            // Locked is tested first. Among the open cells, cell 0 has its own colour because Game
            // stored 0 as the current index.
            Assert.Equal(locked ? ScreenStyle.Oat : i == 0 ? ScreenStyle.Butter : ScreenStyle.Leaf, grid.Cells[i].Image!.Color);
        }
    }

    [Fact]
    public void TheStoredLevelIndexCountsAsReachedWhenNoReachedLevelIsStored()
    {
        var store = SettingsStore.InMemory();
        store.SetInt(LevelManager.LevelIndexKey, 3);
        using var g = new ScreensGame(store, Enumerable.Range(0, LevelCount).Select(_ => TestLevels.Quiet()).ToArray());
        g.ToMenu();
        Assert.Equal(3, g.Objects.LevelManager.ReachedLevelIndex);
    }

    [Fact]
    public void TappingALockedLevelDoesNothingAndTappingAnOpenOnePlaysIt()
    {
        using var g = Game(2, 0);
        var grid = g.Screens.Menu.LevelSelect!;
        g.Host.Tap("LevelsButton");

        // Cell names count from 1: Level5 is index 4, beyond the reached index 2, while Level3 is
        // index 2 and just open.
        g.Host.Tap("Level5");
        Assert.True(grid.IsShown);
        Assert.Equal(GameState.Menu, g.State);
        Assert.Equal(0, g.Scene.Settings.GetInt(LevelManager.LevelIndexKey, 0));

        g.Host.Tap("Level3");
        Assert.False(grid.IsShown);
        Assert.Equal(GameState.Gameplay, g.State);
        Assert.Equal(2, g.Scene.Settings.GetInt(LevelManager.LevelIndexKey, 0));
        Assert.Equal(2, g.Objects.LevelManager.BuiltIndex);
    }

    [Fact]
    public void ArrowKeysMoveOverTheOpenLevelsOnlyAndEnterPlaysTheFocusedOne()
    {
        using var g = Game(3, 1);
        var grid = g.Screens.Menu.LevelSelect!;
        g.Screens.Menu.LevelsButton!.Press();
        Assert.Equal(1, grid.Focused);

        // Levels 0 to 3 are open and the focus starts on 1. Right stops at 3 because 4 is locked,
        // Left stops at 0, and Up and Down stay put where they would find no open cell. The last
        // move returns to 1, the level Enter must build.
        var moves = new (Key Key, int Focused)[]
        {
            (Key.Right, 2), (Key.Right, 3), (Key.Right, 3), (Key.Down, 3), (Key.Left, 2), (Key.Up, 2), (Key.Left, 1), (Key.Left, 0), (Key.Left, 0),
            (Key.Right, 1),
        };
        foreach (var (key, focused) in moves)
        {
            g.PressKey(key);
            Assert.Equal(focused, grid.Focused);
        }

        g.PressKey(Key.Enter);
        Assert.False(grid.IsShown);
        Assert.Equal(GameState.Gameplay, g.State);
        Assert.Equal(1, g.Objects.LevelManager.BuiltIndex);
    }

    [Fact]
    public void EscapeClosesTheGridWithoutChoosing()
    {
        using var g = Game(3, 2);
        var grid = g.Screens.Menu.LevelSelect!;
        g.Screens.Menu.LevelsButton!.Press();
        // This moves the focus off the stored level, so the index still being 2 afterwards shows
        // that moving the focus stores nothing.
        g.PressKey(Key.Left);
        g.PressKey(Key.Escape);
        Assert.False(grid.IsShown);
        Assert.Equal(GameState.Menu, g.State);
        Assert.Equal(2, g.Scene.Settings.GetInt(LevelManager.LevelIndexKey, 0));

        // Hidden, it takes no keys.
        g.PressKey(Key.Enter);
        Assert.Equal(GameState.Menu, g.State);
    }
}
