using BenchmarkDotNet.Attributes;
using KitchenFling.Engine;
using KitchenFling.Game;
using KitchenFling.Game.Screens;

namespace KitchenFling.Bench;

/// <summary>
/// The game headless, with its screens, on its busiest level (the most enemies, hazards and coins): one frame in play
/// (update, physics, interface, no drawing) once the bodies have settled, and the level build that entering the menu does.
/// </summary>
[MemoryDiagnoser]
public class GameBenchmarks
{
    private Scene scene = null!;
    private KitchenGameObjects game = null!;

    /// <summary>File name of the level played.</summary>
    [Params("12-full-kitchen.json")]
    public string Level { get; set; } = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        var entry = LevelCatalog.ReadFolder(LevelCatalog.DefaultFolder).Single(e => Path.GetFileName(e.Path) == Level);
        scene = new Scene(SettingsStore.InMemory(), new ManualClock());
        scene.Screen.Width = HeadlessPlay.Width;
        scene.Screen.Height = HeadlessPlay.Height;
        scene.Screen.Dpi = HeadlessPlay.Dpi;
        game = KitchenGame.Build(scene, [entry.Definition!.ToTemplate()], withScreenDriver: false);
        KitchenScreens.Build(scene, game);
        while (game.GameManager.CurrentGameState != GameState.Menu)
        {
            scene.Tick(HeadlessPlay.FrameSeconds);
        }

        game.GameManager.StartGameplay();

        // Two seconds of play: the body lands and the enemies settle; lists and pools reach their size.
        for (var i = 0; i < 120; i++)
        {
            scene.Tick(HeadlessPlay.FrameSeconds);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        game.Destroy(scene);
        (scene.PhysicsModule as IDisposable)?.Dispose();
    }

    /// <summary>One frame of the level in play.</summary>
    [Benchmark]
    public void FrameInPlay() => scene.Tick(HeadlessPlay.FrameSeconds);

    /// <summary>Entering the menu: the level instance is destroyed and built again, the body placed on its start.</summary>
    [Benchmark]
    public void BuildLevel() => game.GameManager.ChangeCurrentGameState(GameState.Menu);
}
