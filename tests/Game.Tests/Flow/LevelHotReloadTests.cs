/*
 * Checks that editing a level file on disk changes the running game. The constructor writes two
 * level files to a temporary folder, reads them as a catalogue, and gives the same entries to the
 * game and to the reload. Each test then overwrites the first file and steps frames until the
 * effect appears: a rebuilt level, a return to the menu, or a fault message. The edits are exact
 * text replacements in the shared quiet level, so they depend on how that JSON is written.
 */
using KitchenFling.Game.Flow;
using KitchenFling.Game.Flow.LevelFiles;
using KitchenFling.Game.Run;

namespace KitchenFling.Game.Tests.Flow;

public sealed class LevelHotReloadTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("kf-reload-");
    private readonly string _path;
    private readonly TestGame _game;
    private readonly LevelHotReload _reload;

    /// <summary>
    /// Both files must be on disk before the folder is read, and both must parse, since the
    /// definitions are used without a null check. The game ends in the menu with the first level on
    /// show.
    /// </summary>
    public LevelHotReloadTests()
    {
        _path = Path.Combine(_dir.FullName, "01-quiet.json");
        File.WriteAllText(_path, TestLevels.Quiet());
        File.WriteAllText(Path.Combine(_dir.FullName, "02-second.json"), TestLevels.Quiet());
        var entries = LevelCatalog.ReadFolder(_dir.FullName);
        _game = new TestGame(entries.Select(e => e.Definition!).ToList());
        _reload = LevelHotReload.Install(_game.Scene, _game.Objects, entries);
        _game.ToMenu();
    }

    /// <summary>
    /// The game goes first, so the folder its levels came from outlives it.
    /// </summary>
    public void Dispose()
    {
        _game.Dispose();
        _dir.Delete(recursive: true);
    }

    [Fact]
    public void TheLevelOnShowIsBuiltAgainFromItsChangedFile()
    {
        var before = _game.Objects.LevelManager.currentLevel;
        // Confirms the starting value; if the quiet level's enemy moved, the replacement below
        // would find nothing to change.
        Assert.Equal(3f, EnemyX());

        File.WriteAllText(_path, TestLevels.Quiet().Replace("\"x\": 3,", "\"x\": 2.5,", StringComparison.Ordinal));
        // A rebuild is seen as a different level object, so the reference taken before the edit is
        // the marker.
        _game.StepUntil("the level built again", () => _game.Objects.LevelManager.currentLevel != before, 1.0);

        Assert.Equal(GameState.Menu, _game.State);
        Assert.Equal(2.5f, EnemyX());
        // With no fault so far, the banner has not even been created.
        Assert.Null(_reload.Banner);
    }

    [Fact]
    public void ARunInProgressGoesBackToTheMenuWithTheNewVersion()
    {
        _game.Start();
        _game.Step(10);
        Assert.Equal(GameState.Gameplay, _game.State);

        // The argument starts with a comma because it is appended to the quiet level's list of
        // objects.
        File.WriteAllText(_path, TestLevels.Quiet(""", {"kind": "coin", "x": 0, "y": 2}"""));
        _game.StepUntil("back in the menu", () => _game.State == GameState.Menu, 1.0);

        Assert.Single(_game.Scene.FindAll<LevelPieceMark>(), m => m.Piece is CoinPiece);
    }

    [Fact]
    public void AFileThatNoLongerReadsKeepsTheLastGoodLevelAndShowsTheReadersMessageUntilMended()
    {
        var before = _game.Objects.LevelManager.currentLevel;

        // The edit keeps the JSON well formed and breaks only the enemy's type, so the reader
        // rejects a value and not the syntax.
        File.WriteAllText(_path, TestLevels.Quiet().Replace("\"type\": \"strawberry\"", "\"type\": \"tomato\"", StringComparison.Ordinal));
        _game.StepUntil("the message", () => _reload.Faults.Count == 1, 1.0);

        Assert.Same(before, _game.Objects.LevelManager.currentLevel);
        Assert.Equal(3f, EnemyX());
        var message = Assert.Single(_reload.Faults);
        Assert.StartsWith($"{_dir.Name}/01-quiet.json(8,", message, StringComparison.Ordinal);
        // The index counts from 0, so this names the fifth object in the list.
        Assert.Contains("$.objects[4].type: \"tomato\" is not one of", message, StringComparison.Ordinal);
        Assert.True(_reload.Banner!.Object.ActiveInHierarchy);
        Assert.StartsWith(message, _reload.Banner.Text, StringComparison.Ordinal);

        // The other level reads as before and is left alone; the game plays on from the old version.
        _game.Start();
        _game.Step(30);
        Assert.Equal(GameState.Gameplay, _game.State);

        // Uses 2 and not the old 3, so a level built from the mended file can be told from the one
        // that was kept.
        File.WriteAllText(_path, TestLevels.Quiet().Replace("\"x\": 3,", "\"x\": 2,", StringComparison.Ordinal));
        _game.StepUntil("mended", () => _reload.Faults.Count == 0, 1.0);
        // A run is in progress, so mending the file also sends the game back to the menu, almost
        // at once after the fault clears.
        _game.StepUntil("the menu", () => _game.State == GameState.Menu, 0.1);

        Assert.False(_reload.Banner.Object.ActiveInHierarchy);
        Assert.Equal(2f, EnemyX());
    }

    /// <summary>
    /// Single throws unless exactly one enemy piece is found, so this also fails if pieces of the
    /// replaced level are still found beside the new ones.
    /// </summary>
    private float EnemyX() => _game.Scene.FindAll<LevelPieceMark>().Single(m => m.Piece is EnemyPiece).Piece.Position.X;
}
