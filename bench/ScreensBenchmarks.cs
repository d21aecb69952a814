using BenchmarkDotNet.Attributes;
using KitchenFling.Game.Flow;
using KitchenFling.Game.Screens;
using Tovenrik.Runtime.Storage;
using Tovenrik.Runtime;
using Tovenrik.Widgets.FeedbackEffects;

namespace KitchenFling.Bench;

/// <summary>
/// One headless frame of the whole game with its screens (level 1 built, layout of every canvas included), on the
/// screen that is up: the menu, a run with the coin counter, and the success screen with its emoji loop and confetti
/// (fired again each time a volley ends, so confetti is always in the air). The setup and cleanup check that the
/// frames were of that screen, the success screen's with confetti flying.
/// </summary>
[MemoryDiagnoser]
public class ScreensBenchmarks
{
    private Scene _scene = null!;
    private KitchenGameObjects _game = null!;
    private KitchenScreens _screens = null!;
    private UIParticleEffect _confetti = null!;
    private GameState _state;
    private long _frames;
    private long _framesWithConfetti;

    [Params("Menu", "Gameplay", "FinishSuccess")]
    public string Screen { get; set; } = "Menu";

    [GlobalSetup]
    public void Setup()
    {
        _scene = new Scene(SettingsStore.InMemory(), new ManualClock());
        var entries = LevelCatalog.ReadFolder(LevelCatalog.DefaultFolder);
        _game = KitchenGame.Build(_scene, LevelCatalog.Templates(entries), withScreenDriver: false);
        _screens = KitchenScreens.Build(_scene, _game);
        _confetti = _screens.FinishSuccess.confettiEffect;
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
            Frame();
        }

        _state = Enum.Parse<GameState>(Screen);
        if (_game.GameManager.CurrentGameState != _state || !_screens.Manager.PanelOf(_state)!.IsShown || (_state == GameState.FinishSuccess && ConfettiAlive() == 0))
        {
            throw new InvalidOperationException($"The {Screen} screen is not up (the state is {_game.GameManager.CurrentGameState}, confetti {ConfettiAlive()}).");
        }

        _frames = _framesWithConfetti = 0;
    }

    /// <summary>Checks that every measured frame was on the screen asked for, the success screen's nearly all with confetti in the air.</summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        if (_game.GameManager.CurrentGameState != _state || (_state == GameState.FinishSuccess && _framesWithConfetti < _frames * 9 / 10))
        {
            throw new InvalidOperationException($"The frames left the {Screen} screen ({_game.GameManager.CurrentGameState} now) or lost its confetti ({_framesWithConfetti} of {_frames} frames with some).");
        }
    }

    [Benchmark]
    public void Frame()
    {
        if (_state == GameState.FinishSuccess && !_confetti.IsPlayActive)
        {
            _confetti.Play();
        }

        _scene.Tick(1 / 60.0);
        _frames++;
        if (_state == GameState.FinishSuccess && ConfettiAlive() > 0)
        {
            _framesWithConfetti++;
        }
    }

    private int ConfettiAlive()
    {
        var alive = 0;
        var emitters = _confetti.ParticleSystems;
        for (var i = 0; i < emitters.Count; i++)
        {
            alive += emitters[i].AliveCount;
        }

        return alive;
    }
}
