/*
 * Checks how the level manager stores progress and limits the choice of level. Each test gives the
 * game an in-memory store, sometimes with a reached level already in it, and then reads both that
 * store and the current index. A win is made by changing the game state directly, so no fling or
 * enemy is involved. Indices count from 0, and with the default three levels the last is 2.
 */
using KitchenFling.Game.Flow.LevelFiles;
using KitchenFling.Game.Flow;
using Tovenrik.Runtime.Storage;

namespace KitchenFling.Game.Tests.Flow;

/// <summary>The reached level: stored when a win opens the next level, never lowered, and the bound of choosing a level.</summary>
public sealed class ReachedLevelTests
{
    private static TestGame Game(SettingsStore store, int count = 3) =>
        new(Enumerable.Range(0, count).Select(i => LevelFileReader.Read(TestLevels.Quiet(), $"reached-{i}.json")).ToList(), store);

    /// <summary>
    /// Finishes and returns to the menu, as a player would after a win; the run itself need not
    /// have been started.
    /// </summary>
    private static void Win(TestGame g)
    {
        g.Manager.ChangeCurrentGameState(GameState.FinishSuccess);
        g.Manager.ChangeCurrentGameState(GameState.Menu);
    }

    /// <summary>
    /// Each pair is the stored reached level and the current index. Wins move them to (1, 1) and
    /// (2, 2); replaying level 0 and winning gives (2, 1), as the index follows the play while the
    /// stored value stays.
    /// </summary>
    [Fact]
    public void WinsStoreTheReachedLevelWhichChoosingAnEarlierLevelDoesNotLower()
    {
        var store = SettingsStore.InMemory();
        using var g = Game(store);
        g.ToMenu();
        var levels = g.Objects.LevelManager;
        Assert.False(store.HasKey(LevelManager.ReachedLevelKey));

        Win(g);
        Assert.Equal((1, 1), (store.GetInt(LevelManager.ReachedLevelKey), g.LevelIndex));
        Win(g);
        Assert.Equal((2, 2), (store.GetInt(LevelManager.ReachedLevelKey), g.LevelIndex));

        Assert.True(levels.SelectLevel(0));
        // Entering the menu again builds the chosen level, which the built index then confirms.
        g.Manager.ChangeCurrentGameState(GameState.Menu);
        Assert.Equal(0, levels.BuiltIndex);
        Win(g);
        Assert.Equal((2, 1), (store.GetInt(LevelManager.ReachedLevelKey), g.LevelIndex));

        // Winning the last level wraps the index to the first; every level stays open.
        Assert.True(levels.SelectLevel(2));
        g.Manager.ChangeCurrentGameState(GameState.Menu);
        Win(g);
        Assert.Equal((2, 0), (store.GetInt(LevelManager.ReachedLevelKey), g.LevelIndex));
        Assert.Equal(2, levels.ReachedLevelIndex);
    }

    /// <summary>
    /// With 1 stored as reached, -1 lies before the list, 2 exists but is not reached yet, and 3 is
    /// past the end. A refused choice must leave the index at 0.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    [InlineData(3)]
    public void ALevelNotReachedOrOutsideTheListCannotBeChosen(int index)
    {
        var store = SettingsStore.InMemory();
        store.SetInt(LevelManager.ReachedLevelKey, 1);
        using var g = Game(store);
        g.ToMenu();
        Assert.False(g.Objects.LevelManager.SelectLevel(index));
        Assert.Equal(0, g.LevelIndex);
    }

    [Fact]
    public void ARunPlayedFromAnOverrideNeitherStoresTheReachedLevelNorTheChoice()
    {
        var store = SettingsStore.InMemory();
        store.SetInt(LevelManager.ReachedLevelKey, 1);
        using var g = Game(store);
        // Set before the menu, so the first level built is already the overridden one.
        g.Objects.LevelManager.OverrideLevelIndex(1);
        g.ToMenu();
        Win(g);
        Assert.Equal(2, g.Objects.LevelManager.CurrentLevelIndex);
        // An ordinary win on level 1 would have stored 2; under the override the value stays at 1.
        Assert.Equal(1, store.GetInt(LevelManager.ReachedLevelKey));

        Assert.True(g.Objects.LevelManager.SelectLevel(0));
        Assert.Equal(0, g.Objects.LevelManager.CurrentLevelIndex);
        // The choice works for this session, but the index key is never written, so the override
        // leaves no trace in the store.
        Assert.False(store.HasKey(LevelManager.LevelIndexKey));
    }
}
