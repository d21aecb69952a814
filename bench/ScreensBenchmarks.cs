using BenchmarkDotNet.Attributes;
using KitchenFling.Game.Flow;
using KitchenFling.Game.Screens;
using Tovenrik.Runtime.Storage;
using Tovenrik.Runtime;

namespace KitchenFling.Bench;

/// <summary>
/// One headless frame of the whole game with its screens (level 1 built, layout of every canvas included), on the
/// screen that is up: the menu, a run with the coin counter, and the success screen with its emoji loop and confetti.
/// </summary>
[MemoryDiagnoser]
public class ScreensBenchmarks
{
    private Scene _scene = null!;
    private KitchenGameObjects _game = null!;
    private KitchenScreens _screens = null!;

    [Params("Menu", "Gameplay", "FinishSuccess")]
    public string Screen { get; set; } = "Menu";

    [GlobalSetup]
    public void Setup()
    {
        _scene = new Scene(SettingsStore.InMemory(), new ManualClock());
        var entries = LevelCatalog.ReadFolder(LevelCatalog.DefaultFolder);
        _game = KitchenGame.Build(_scene, LevelCatalog.Templates(entries), withScreenDriver: false);
        _screens = KitchenScreens.Build(_scene, _game);
        for (var i = 0; i < 200 && _game.GameManager.CurrentGameState != GameState.Menu; i++)
        {
            _scene.Tick(1 / 60.0);
        }

        if (Screen != "Menu")
        {
            _screens.Menu.startButton.Press();
        }

        if (Screen == "FinishSuccess")
        {
            _game.GameManager.ChangeCurrentGameState(GameState.FinishSuccess);
        }

        // Past the first frames of the screen (starts, list growth, the confetti's first burst).
        for (var i = 0; i < 30; i++)
        {
            _scene.Tick(1 / 60.0);
        }
    }

    [Benchmark]
    public void Frame() => _scene.Tick(1 / 60.0);
}
