using KitchenFling.Game.Flow;
using KitchenFling.Tools.Play;
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime.Input;
using Tovenrik.Runtime.Platform;
using Tovenrik.Runtime;

namespace KitchenFling.Tools.Perf;

/// <summary>
/// The performance mode: the busiest level (the one with the most pieces) is played again and again from its stored
/// winning input, in the window with vsync and frame pacing off, for a number of seconds of real time; then the frame
/// profiler's report is printed: work time per frame (everything but the wait for the display) as median, 95th and
/// 99th percentile, split into update, physics, world drawing, the shadow pass and interface; allocations per frame;
/// resident memory; and how the runs ended.
/// </summary>
/// <remarks>
/// Each run plays as a headless level check plays it, so each one is won: frames run back to back but every frame
/// advances the game by the headless frame time (1/60 s), the loading screen is skipped, the run starts in the frame
/// after the menu appears, the stored input starts one frame later, and drags are measured at the headless screen's
/// density. A finished run goes back to the menu after <see cref="ContinueSeconds"/> of game time.
/// </remarks>
public static class PerfRun
{
    /// <summary>Seconds of game time between a finished run and going back to the menu.</summary>
    public const double ContinueSeconds = 1.0;

    public static void Setup(Scene scene, RunOptions run, KitchenGameObjects game, IReadOnlyList<LevelFileEntry> entries, double seconds)
    {
        var playable = entries.Where(e => e.Definition is not null).ToList();
        var busiest = playable.Where(e => e.Definition!.Solution is not null).MaxBy(e => e.Definition!.Pieces.Count) ?? playable[0];
        var index = playable.IndexOf(busiest);
        var solution = busiest.Definition!.Solution;

        run.VSync = false;
        run.PaceFrames = false;
        run.Frames = null;
        run.FixedFrameSeconds = HeadlessPlay.FrameSeconds;
        scene.Profiler.Enabled = true;
        scene.Profiler.SyncGpu = true;
        scene.Profiler.SkipFrames = 120;

        // Subscribed before the level manager, so the index is back on the busiest level before each menu builds it;
        // an override, so the player's stored progress is left alone.
        var menuEntered = false;
        var finishedAt = -1.0;
        int won = 0, lost = 0;
        game.GameManager.OnGameStateChanged += (_, state) =>
        {
            switch (state)
            {
                case GameState.Menu:
                    game.LevelManager.OverrideLevelIndex(index);
                    menuEntered = true;
                    break;
                case GameState.FinishSuccess:
                    won++;
                    finishedAt = scene.Time.UnscaledTotalTime;
                    break;
                case GameState.FinishFail:
                    lost++;
                    finishedAt = scene.Time.UnscaledTotalTime;
                    break;
            }
        };

        var before = run.BeforeFrame;
        run.BeforeFrame = s =>
        {
            before?.Invoke(s);

            // Drags are measured in inches: at the headless density they fling as in the level checks.
            s.Screen.Dpi = HeadlessPlay.Dpi;
        };

        var startedAt = -1L;
        var after = run.AfterFrame;
        run.AfterFrame = s =>
        {
            after?.Invoke(s);
            var state = game.GameManager.CurrentGameState;
            if (menuEntered && state == GameState.Menu)
            {
                // As a level check starts a run: at once, the input from the next frame on.
                menuEntered = false;
                game.GameManager.StartGameplay();
                if (solution is not null)
                {
                    ScriptedInput.Install(s, PlayScripts.Shift(solution, s.Time.UnscaledTotalTime + HeadlessPlay.FrameSeconds));
                }
            }
            else if (state is GameState.FinishSuccess or GameState.FinishFail && finishedAt >= 0 && s.Time.UnscaledTotalTime - finishedAt >= ContinueSeconds)
            {
                finishedAt = -1;
                game.GameManager.FullyFinishGameplay();
            }

            if (startedAt < 0)
            {
                startedAt = s.WallClock.GetTimestamp();
            }
            else if (s.WallClock.GetElapsedTime(startedAt).TotalSeconds >= seconds)
            {
                s.RequestQuit(0);
            }
        };

        scene.ShuttingDown += () =>
        {
            var output = scene.Host?.Output ?? Console.Out;
            output.WriteLine($"performance: {SafeText.Escape(busiest.DisplayName)} at {scene.Screen.Width}x{scene.Screen.Height}, shadows {(scene.Device.ShadowsEnabled ? "on" : "off")}, anti-aliasing {(run.Antialias ? "on" : "off")}, {seconds:0} s");
            output.WriteLine($"runs: {won} won, {lost} lost");
            output.WriteLine(scene.Profiler.Report());
        };
    }
}
