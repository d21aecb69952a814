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
/// resident memory.
/// </summary>
public static class PerfRun
{
    public static void Setup(Scene scene, RunOptions run, KitchenGameObjects game, IReadOnlyList<LevelFileEntry> entries, double seconds)
    {
        var playable = entries.Where(e => e.Definition is not null).ToList();
        var busiest = playable.Where(e => e.Definition!.Solution is not null).MaxBy(e => e.Definition!.Pieces.Count) ?? playable[0];
        var index = playable.IndexOf(busiest);
        var solution = busiest.Definition!.Solution;

        run.VSync = false;
        run.PaceFrames = false;
        run.Frames = null;
        scene.Profiler.Enabled = true;
        scene.Profiler.SyncGpu = true;
        scene.Profiler.SkipFrames = 120;

        // Subscribed before the level manager, so the index is back on the busiest level before each menu builds it;
        // an override, so the player's stored progress is left alone.
        game.GameManager.OnGameStateChanged += (_, state) =>
        {
            if (state == GameState.Menu)
            {
                game.LevelManager.OverrideLevelIndex(index);
            }
            else if (state == GameState.Gameplay && solution is not null)
            {
                ScriptedInput.Install(scene, PlayScripts.Shift(solution, scene.Time.UnscaledTotalTime));
            }
        };

        var started = -1.0;
        var after = run.AfterFrame;
        run.AfterFrame = s =>
        {
            after?.Invoke(s);
            var now = s.Time.UnscaledTotalTime;
            if (started < 0)
            {
                started = now;
            }
            else if (now - started >= seconds)
            {
                s.RequestQuit(0);
            }
        };

        scene.ShuttingDown += () =>
        {
            var output = scene.Host?.Output ?? Console.Out;
            output.WriteLine($"performance: {SafeText.Escape(busiest.DisplayName)} at {scene.Screen.Width}x{scene.Screen.Height}, shadows {(scene.Device.ShadowsEnabled ? "on" : "off")}, anti-aliasing {(run.Antialias ? "on" : "off")}, {seconds:0} s");
            output.WriteLine(scene.Profiler.Report());
        };
    }
}
