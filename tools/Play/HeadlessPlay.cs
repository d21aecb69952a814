using System.Numerics;
using KitchenFling.Game.Flow.LevelFiles;
using KitchenFling.Game.Flow;
using KitchenFling.Tools.Levels;
using Tovenrik.Runtime.Input;
using Tovenrik.Runtime.Storage;
using Tovenrik.Runtime;

namespace KitchenFling.Tools.Play;

/// <summary>
/// Plays one level headless from the menu: loads the game, waits for the menu, presses start and replays a script
/// whose times count from that moment, until the run's result is reported or the time runs out.
/// </summary>
public static class HeadlessPlay
{
    /// <summary>Seconds of one headless frame.</summary>
    public const double FrameSeconds = 1.0 / 60.0;

    /// <summary>Screen size of headless runs, pixels: the screen the stored solutions are played on.</summary>
    public const int Width = LevelHint.SolutionScreenWidth;

    /// <summary>Seconds after the script's last step before the kitchen's stillness is counted.</summary>
    public const double StillnessDelay = 0.1;

    /// <summary>Screen size of headless runs, pixels: the screen the stored solutions are played on.</summary>
    public const int Height = LevelHint.SolutionScreenHeight;

    /// <summary>Screen density of headless runs, dots per inch (the headless backend's).</summary>
    public const float Dpi = LevelHint.SolutionScreenDpi;

    /// <summary>
    /// Plays <paramref name="level"/> with <paramref name="drags"/> (times after start); gives up <paramref name="settle"/>
    /// seconds after the last drag.
    /// </summary>
    public static PlayResult Play(LevelDefinition level, IReadOnlyList<Drag> drags, double settle = 8.0, float loadingSeconds = 3f, bool stopWhenDecided = false, double restSeconds = 0)
    {
        var script = drags.Count == 0 ? null : new InputScriptParser().Parse(PlayScripts.ToJson(drags), level.File);
        return Play(level, script, settle, loadingSeconds, stopWhenDecided, restSeconds);
    }

    /// <summary>
    /// Plays <paramref name="level"/> with <paramref name="script"/> (times after start, pointer steps only), or with no
    /// input. With <paramref name="stopWhenDecided"/> the play ends as soon as the run is decided (the last enemy or the
    /// body died) instead of waiting for the result's report; the outcome is the same. With a positive
    /// <paramref name="restSeconds"/> a play whose kitchen has stood still that long after the script's last step ends
    /// as <see cref="PlayOutcome.Stuck"/>: without another throw nothing can happen any more.
    /// </summary>
    public static PlayResult Play(LevelDefinition level, InputScript? script, double settle = 8.0, float loadingSeconds = 3f, bool stopWhenDecided = false, double restSeconds = 0)
    {
        var (scene, game) = NewGame(level, loadingSeconds);

        // The play's scene is current while it runs, between its frames too (its level events are the scene's).
        using var current = scene.Enter();
        var wonAt = -1.0;
        var diedAt = -1.0;
        var start = 0.0;
        LevelUsage? usage = null;
        void OnAllDead()
        {
            if (diedAt >= 0 || wonAt >= 0)
            {
                return;
            }

            wonAt = scene.Time.UnscaledTotalTime - start;
            if (game.LevelManager.currentLevel is { } root)
            {
                usage = LevelUsage.Collect(root);
            }
        }

        void OnBodyDied()
        {
            if (wonAt < 0 && diedAt < 0)
            {
                diedAt = scene.Time.UnscaledTotalTime - start;
            }
        }

        Level.LevelEnemiesAllDead += OnAllDead;
        game.PlayerManager.OnPlayerDied += OnBodyDied;
        try
        {
            var frames = 0;
            while (game.GameManager.CurrentGameState != GameState.Menu && frames < 600)
            {
                Step(scene);
                frames++;
            }

            game.GameManager.StartGameplay();
            start = scene.Time.UnscaledTotalTime;
            if (script is not null)
            {
                // The first step is due in the next frame at the earliest.
                ScriptedInput.Install(scene, PlayScripts.Shift(script, start + FrameSeconds));
            }

            var end = start + (script?.Duration ?? 0) + settle + GameplayController.ResultDelay;
            var inputEnds = start + FrameSeconds + (script?.Duration ?? 0);
            var stillness = restSeconds > 0 ? KitchenStillness.Of(scene) : null;
            while (scene.Time.UnscaledTotalTime < end)
            {
                Step(scene);
                frames++;
                if (stopWhenDecided && (wonAt >= 0 || diedAt >= 0))
                {
                    return Result(wonAt >= 0 ? PlayOutcome.Won : PlayOutcome.Lost, wonAt >= 0 ? wonAt : diedAt);
                }

                // Stillness counts from a moment after the last release, once its fling has had its physics step.
                if (stillness is not null && wonAt < 0 && diedAt < 0 && scene.Time.UnscaledTotalTime > inputEnds + StillnessDelay)
                {
                    stillness.Observe(FrameSeconds);
                    if (stillness.StillSeconds >= restSeconds)
                    {
                        return Result(PlayOutcome.Stuck, scene.Time.UnscaledTotalTime - start);
                    }
                }

                var state = game.GameManager.CurrentGameState;
                if (state is GameState.FinishSuccess or GameState.FinishFail)
                {
                    var outcome = state == GameState.FinishSuccess ? PlayOutcome.Won : PlayOutcome.Lost;
                    var seconds = outcome == PlayOutcome.Won && wonAt >= 0 ? wonAt : scene.Time.UnscaledTotalTime - start - GameplayController.ResultDelay;
                    return Result(outcome, seconds);
                }
            }

            return Result(PlayOutcome.Undecided, scene.Time.UnscaledTotalTime - start);

            PlayResult Result(PlayOutcome outcome, double seconds) => new(
                outcome,
                game.InputController.FlingCount,
                seconds,
                scene.Settings.GetInt(HeadlessScreenDriver.TotalCurrencyKey),
                frames,
                game.LevelManager.CurrentLevelComponent?.DeadEnemyCount ?? 0,
                game.LevelManager.currentLevelInfo.enemyCount,
                usage ?? (game.LevelManager.currentLevel is { } root ? LevelUsage.Collect(root) : null));
        }
        finally
        {
            Level.LevelEnemiesAllDead -= OnAllDead;
            game.PlayerManager.OnPlayerDied -= OnBodyDied;
            game.Destroy(scene);
            (scene.PhysicsModule as IDisposable)?.Dispose();
        }
    }

    /// <summary>
    /// Builds <paramref name="level"/> and leaves it in the menu for <paramref name="seconds"/> without starting the
    /// run: the body is held, nothing is thrown. Returns what happened meanwhile (enemies that died by themselves).
    /// </summary>
    public static LevelUsage? Idle(LevelDefinition level, double seconds = 3.0)
    {
        var (scene, game) = NewGame(level, 0.1f);
        try
        {
            ToMenu(scene, game);

            for (var t = 0.0; t < seconds; t += FrameSeconds)
            {
                Step(scene);
            }

            return game.LevelManager.currentLevel is { } root ? LevelUsage.Collect(root) : null;
        }
        finally
        {
            game.Destroy(scene);
            (scene.PhysicsModule as IDisposable)?.Dispose();
        }
    }

    /// <summary>
    /// Where the player's body waits on the headless screen once <paramref name="level"/> is built and framed:
    /// normalised screen coordinates (origin bottom left).
    /// </summary>
    public static Vector2 StartOnScreen(LevelDefinition level)
    {
        var (scene, game) = NewGame(level, 0.1f);
        try
        {
            ToMenu(scene, game);

            // The camera rig frames the new level in the frames after it was built.
            Step(scene);
            Step(scene);
            var p = game.Camera.WorldToScreenPoint(game.PlayerManager.Transform.Position);
            return Vector2.Clamp(new Vector2(p.X / Width, p.Y / Height), Vector2.Zero, Vector2.One);
        }
        finally
        {
            game.Destroy(scene);
            (scene.PhysicsModule as IDisposable)?.Dispose();
        }
    }

    // A headless scene of the headless screen's size and density with the game of one level in it.
    private static (Scene Scene, KitchenGameObjects Game) NewGame(LevelDefinition level, float loadingSeconds)
    {
        var scene = new Scene(SettingsStore.InMemory(), new ManualClock());
        scene.Screen.Width = Width;
        scene.Screen.Height = Height;
        scene.Screen.Dpi = Dpi;
        var game = KitchenGame.Build(scene, [level.ToTemplate()]);
        game.ScreenDriver!.loadingDuration = loadingSeconds;
        return (scene, game);
    }

    private static void ToMenu(Scene scene, KitchenGameObjects game)
    {
        for (var frames = 0; game.GameManager.CurrentGameState != GameState.Menu && frames < 600; frames++)
        {
            Step(scene);
        }
    }

    private static void Step(Scene scene)
    {
        scene.RawInput.NextFrame();
        scene.Tick(FrameSeconds);
    }
}
