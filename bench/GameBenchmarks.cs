using System.Numerics;
using BenchmarkDotNet.Attributes;
using KitchenFling.Game.Flow;
using KitchenFling.Game.Screens;
using KitchenFling.Tools.Play;
using Tovenrik.Runtime.Audio;
using Tovenrik.Runtime.Platform;
using Tovenrik.Runtime.Storage;
using Tovenrik.Runtime;

namespace KitchenFling.Bench;

/// <summary>
/// The game headless, with its screens, on its busiest level (the most enemies, hazards and coins): one frame in play
/// (update, physics, interface, no drawing) once the bodies have settled, one frame in the menu, and entering the menu
/// (the level build) together with the frame that completes it; and the frame in play again with feedback running: one
/// sound started every frame (cycling through the effects, at the body's place), a looping hum, and the camera shaking
/// all the time (a haptic pattern every quarter second).
/// </summary>
/// <remarks>
/// A build is measured with its frame: the components a build creates wait for their first frame in the scene's
/// start list, destroyed ones included, and leave it only when a frame runs. Builds without frames would pile up
/// there (about 70 entries a build) and grow the process without bound; <see cref="BuildMemoryCheck"/> shows that
/// builds with their frames stay flat.
/// </remarks>
[MemoryDiagnoser]
public class GameBenchmarks
{
    private static readonly SoundEffect[] Effects = Enum.GetValues<SoundEffect>();

    private KitchenGameObjects _game = null!;
    private Scene _scene = null!;
    private SoundPlayer _sound = null!;
    private SilentSoundOutput? _output;
    private Haptics _haptics = null!;
    private Transform _body = null!;
    private SceneObject? _firstInstance;
    private long _startFrame;
    private GameState _startState;
    private int _built;
    private int _shakes;
    private int _frame;

    /// <summary>Name of the level played.</summary>
    [Params(BenchLevels.Busiest)]
    public string Level { get; set; } = string.Empty;

    [GlobalSetup(Targets = [nameof(FrameInPlay)])]
    public void Setup() => Start(inPlay: true);

    [GlobalSetup(Target = nameof(FrameInPlayWithSoundAndShake))]
    public void SetupFeedback()
    {
        Start(inPlay: true);
        _output = new SilentSoundOutput();
        _sound = SoundPlayer.Of(_scene);
        _sound.UseOutput(_output);
        _sound.StartLoop(SoundEffect.FanHum, Vector3.Zero, 0.5f);
        _haptics = Haptics.Of(_scene);
        _haptics.Enabled = true;
        _haptics.ShakeCamera = true;
        _haptics.Played += _ => _shakes++;
        _body = _game.PlayerManager.Transform;
    }

    [GlobalSetup(Targets = [nameof(FrameInMenu), nameof(BuildLevel)])]
    public void SetupMenu() => Start(inPlay: false);

    /// <summary>Checks that the measured frames were what the benchmark says: still in play (or in the menu), with feedback, or rebuilding the level.</summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        var state = _game.GameManager.CurrentGameState;
        var frames = _scene.Time.FrameCount - _startFrame;
        var inPlay = _startState == GameState.Gameplay;
        string? fault = null;
        if (frames <= 0)
        {
            fault = "no frame ran";
        }
        else if (state != _startState)
        {
            fault = $"the game left {_startState} for {state} while it was measured";
        }
        else if (inPlay && _game.LevelManager.CurrentLevelComponent?.DeadEnemyCount != 0)
        {
            fault = "an enemy died while the level in play was measured";
        }
        else if (_output is not null && (_output.Requests < frames || _shakes < frames / 15))
        {
            fault = $"{_output.Requests} sounds and {_shakes} shakes in {frames} frames";
        }
        else if (_built > 0 && ReferenceEquals(_game.LevelManager.currentLevel, _firstInstance))
        {
            fault = "the level was not built again";
        }

        _game.Destroy(_scene);
        (_scene.PhysicsModule as IDisposable)?.Dispose();
        if (fault is not null)
        {
            throw new InvalidOperationException($"{GetType().Name} on \"{Level}\": {fault}.");
        }
    }

    private void Start(bool inPlay)
    {
        (_scene, _game) = BuiltGame(Level, inPlay);
        _startState = _game.GameManager.CurrentGameState;
        _startFrame = _scene.Time.FrameCount;
        _firstInstance = _game.LevelManager.currentLevel;
    }

    /// <summary>One frame of the level in play.</summary>
    [Benchmark]
    public void FrameInPlay() => _scene.Tick(HeadlessPlay.FrameSeconds);

    /// <summary>One frame of the level in play with a sound started, a loop humming and the camera shaking.</summary>
    [Benchmark]
    public void FrameInPlayWithSoundAndShake()
    {
        _frame++;
        if (_frame % 15 == 0)
        {
            _haptics.PlayFailure();
        }

        _sound.Play(Effects[_frame % Effects.Length], _body.Position);
        _scene.Tick(HeadlessPlay.FrameSeconds);
    }

    /// <summary>One frame in the menu with the level built (what <see cref="BuildLevel"/> costs besides the build).</summary>
    [Benchmark]
    public void FrameInMenu() => _scene.Tick(HeadlessPlay.FrameSeconds);

    /// <summary>
    /// Entering the menu, as restarting a run does: the level instance is destroyed and built again, the body placed
    /// on its start; then the frame that starts the new instance's components.
    /// </summary>
    [Benchmark]
    public void BuildLevel()
    {
        _built++;
        BuildWithFrame(_scene, _game);
    }

    /// <summary>
    /// A headless game of the level called <paramref name="level"/> with its screens, in the menu, or two seconds into a
    /// run; checked to be in that state with the level built and its enemies alive.
    /// </summary>
    internal static (Scene Scene, KitchenGameObjects Game) BuiltGame(string level, bool inPlay)
    {
        var entry = BenchLevels.ByName(level);
        var scene = new Scene(SettingsStore.InMemory(), new ManualClock());
        scene.Screen.Width = HeadlessPlay.Width;
        scene.Screen.Height = HeadlessPlay.Height;
        scene.Screen.Dpi = HeadlessPlay.Dpi;
        var game = KitchenGame.Build(scene, [entry.Definition!.ToTemplate()], withScreenDriver: false);
        KitchenScreens.Build(scene, game);
        while (game.GameManager.CurrentGameState != GameState.Menu)
        {
            scene.Tick(HeadlessPlay.FrameSeconds);
        }

        if (inPlay)
        {
            game.GameManager.StartGameplay();
        }

        // Two seconds: the body lands and the enemies settle; lists and pools reach their size.
        for (var i = 0; i < 120; i++)
        {
            scene.Tick(HeadlessPlay.FrameSeconds);
        }

        var want = inPlay ? GameState.Gameplay : GameState.Menu;
        var built = game.LevelManager.CurrentLevelComponent;
        if (game.GameManager.CurrentGameState != want || built is null || game.LevelManager.levels[game.LevelManager.BuiltIndex].Name != level
            || built.GetLevelEnemyCount() == 0 || built.DeadEnemyCount != 0)
        {
            throw new InvalidOperationException($"\"{level}\" is not {want} with its enemies alive two seconds on: the state is {game.GameManager.CurrentGameState}.");
        }

        return (scene, game);
    }

    /// <summary>One level build (entering the menu) and the frame that completes it.</summary>
    internal static void BuildWithFrame(Scene scene, KitchenGameObjects game)
    {
        game.GameManager.ChangeCurrentGameState(GameState.Menu);
        scene.Tick(HeadlessPlay.FrameSeconds);
    }
}

/// <summary>
/// Checks that memory stays flat across level builds: builds the busiest level again and again (each with its frame)
/// and prints the memory held after a full collection every 1,000 builds. Run it with
/// <c>cd bench &amp;&amp; dotnet run -c Release -- --build-memory</c>; it exits with 1 when the memory held grew by more
/// than 1 MiB between the first and the last report.
/// </summary>
public static class BuildMemoryCheck
{
    /// <summary>Runs the check; returns the exit code.</summary>
    public static int Run(TextWriter output, int rounds = 10, int buildsPerRound = 1000)
    {
        var (scene, game) = GameBenchmarks.BuiltGame(BenchLevels.Busiest, inPlay: false);
        long first = 0;
        long last = 0;
        for (var round = 1; round <= rounds; round++)
        {
            for (var i = 0; i < buildsPerRound; i++)
            {
                GameBenchmarks.BuildWithFrame(scene, game);
            }

            last = GC.GetTotalMemory(forceFullCollection: true);
            if (round == 1)
            {
                first = last;
            }

            output.WriteLine($"{round * buildsPerRound,6} builds: {last / 1024.0 / 1024.0:0.00} MiB held");
        }

        var growth = (last - first) / 1024.0 / 1024.0;
        output.WriteLine($"growth after the first {buildsPerRound} builds: {growth:0.00} MiB");
        game.Destroy(scene);
        (scene.PhysicsModule as IDisposable)?.Dispose();
        return growth > 1.0 ? 1 : 0;
    }
}
