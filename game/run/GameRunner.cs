using System.Globalization;
using KitchenFling.Game.Flow;
using KitchenFling.Game.Screens;
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime.Input;
using Tovenrik.Runtime.Platform;
using Tovenrik.Runtime;

namespace KitchenFling.Game.Run;

/// <summary>
/// A game run of the program (<c>--level N</c>, with <c>--script FILE</c>): the game with its screens and the marketing
/// library, event lines for tools that follow the run, and the headless run's own end.
/// </summary>
public static class GameRunner
{
    /// <summary>
    /// Builds the game with its screens into <paramref name="scene"/>: it starts at the loading screen, at level index
    /// <c>--level N</c> when given (an override for this run: the stored progress is left as it is). In a headless run whose
    /// script taps nothing, the menu's start is pressed by itself and a finished run goes back to the menu after a
    /// second. One JSON line is printed for each state change and each finished run (headless, or with --events); a
    /// headless run ends after the script's input and the run that follows it, or after <c>--frames</c> frames, or
    /// after 120 seconds of game time.
    /// </summary>
    /// <returns>Null to run, or an exit code to stop with.</returns>
    /// <param name="scene">The scene to fill.</param>
    /// <param name="run">The run's options (frame limit, hooks).</param>
    /// <param name="options">What the command line asks of the run.</param>
    /// <param name="script">The input script, or null.</param>
    /// <param name="levelsFolder">The level folder (default: the shipped levels).</param>
    /// <param name="levelsRead">The level files of <paramref name="levelsFolder"/> being read already (<see cref="LevelCatalog.ReadFolderInBackground"/>), or null to read them here.</param>
    public static int? Build(Scene scene, RunOptions run, GameRunOptions options, InputScript? script, string? levelsFolder = null, Task<List<LevelFileEntry>>? levelsRead = null)
    {
        var entries = levelsRead?.GetAwaiter().GetResult() ?? LevelCatalog.ReadFolder(levelsFolder ?? LevelCatalog.DefaultFolder);
        // Each broken level is reported once, by the catalogue (log and standard error).
        var templates = LevelCatalog.Templates(entries);

        if (templates.Count == 0)
        {
            (scene.Host?.Error ?? Console.Error).WriteLine("error: no playable level");
            return 1;
        }

        MarketingRun.Install(scene, options.Region, askSystemRegion: !options.Headless);
        var game = KitchenGame.Build(scene, templates, withScreenDriver: false);
        if (options.Level is { } n)
        {
            game.LevelManager.OverrideLevelIndex(n);
        }

        CrashState.Set(scene, () => $"level {game.LevelManager.BuiltIndex}, state {game.GameManager.CurrentGameState}");

        var screens = KitchenScreens.Build(scene, game);
        if (options.SkipLoading)
        {
            screens.Loading.loadingDuration = 0f;
            screens.Loading.extendedDuration = 0f;
        }

        MarketingRun.ReportLevels(scene, game, entries);
        if (options.WatchLevels)
        {
            LevelHotReload.Install(scene, game, entries);
        }

        var headless = options.Headless;
        var taps = script?.Steps.Any(s => s is TapStep) ?? false;
        if ((headless && !taps) || options.AutoPress)
        {
            var press = new SceneObject("Auto Press");
            press.AddComponent<AutoPress>().gameManager = game.GameManager;
            scene.Add(press);
        }

        ScriptedInput? replay = script is null ? null : ScriptedInput.Install(scene, script);
        options.Built?.Invoke(scene, run, game, entries);

        var finishedAfterScript = false;
        game.GameManager.OnGameStateChanged += (_, state) =>
        {
            // Entering the menu, the level is the one about to be built; otherwise it is the level in play.
            EventLines.Write(
                ("frame", scene.Time.FrameCount),
                ("time", scene.Time.UnscaledTotalTime),
                ("state", state.ToString()),
                ("level", state == GameState.Menu || game.LevelManager.BuiltIndex < 0 ? game.LevelManager.BuildIndex : game.LevelManager.BuiltIndex),
                ("coins", scene.Settings.GetInt(GameplayPanel.TotalCurrencyKey)));
            if (state is GameState.FinishSuccess or GameState.FinishFail)
            {
                EventLines.Write(
                    ("frame", scene.Time.FrameCount),
                    ("time", scene.Time.UnscaledTotalTime),
                    ("run", state == GameState.FinishSuccess ? "won" : "lost"),
                    ("level", game.LevelManager.BuiltIndex),
                    ("throws", game.InputController.FlingCount),
                    ("coins", scene.Settings.GetInt(GameplayPanel.TotalCurrencyKey)));
                finishedAfterScript |= replay is null || replay.IsFinished;
            }
        };

        if (EventLines.Enabled)
        {
            // After the frame of each state change (laid out by then), and whenever the shown buttons change (a popup
            // opens or closes), once the buttons take a press (not in the moment right after a release): where the
            // shown screen's buttons are, in window pixels with the origin at the top
            // left, and the density drags are measured with, for tools that drive the window.
            var reported = GameState.None;
            var shown = string.Empty;
            var afterTargets = run.AfterFrame;
            run.AfterFrame = s =>
            {
                afterTargets?.Invoke(s);
                var state = game.GameManager.CurrentGameState;
                // Right after a release, what has just appeared under it does not take a press yet.
                var settled = Tovenrik.Runtime.UI.UISystem.Find(s)?.Pointer.IsFollowUpOpen != true;
                var now = settled && (s.Time.FrameCount % 10 == 0 || state != reported) ? TargetNamesShown(s) : shown;
                if (settled && (state != reported || now != shown))
                {
                    reported = state;
                    shown = now;
                    ReportTargets(s, state);
                }

                var touches = InputReader.Of(s).Touches;
                for (var i = 0; i < touches.Count; i++)
                {
                    var t = touches[i];
                    if (t.Phase is TouchPhase.Began or TouchPhase.Ended or TouchPhase.Cancelled)
                    {
                        EventLines.Write(("event", "touch"), ("phase", t.Phase.ToString()), ("x", t.Position.X), ("y", t.Position.Y), ("frame", s.Time.FrameCount));
                    }
                }
            };
        }

        if (headless)
        {
            run.Frames ??= 120 * 60;
            var after = run.AfterFrame;
            run.AfterFrame = s =>
            {
                after?.Invoke(s);
                if (script is not null && finishedAfterScript)
                {
                    s.RequestQuit(0);
                }
            };
        }

        return null;
    }

    private static readonly string[] TargetNames =
    {
        "StartButton", "SettingsButton", "LevelsButton", "LevelsCloseButton", "RestartButton", "DoneButton", "RetryButton", "CloseButton", "VibrationToggle", "TermsOfUseButton",
        "PrivacyPolicyButton", "PrivacyChoicesButton", "AcceptButton", "RejectButton", "InterstitialCloseButton", "RewardedCloseButton", "RewardedClaimButton", "HintCoinsButton", "HintAdButton",
    };

    /// <summary>True when a canvas group above the object makes it invisible or not interactable.</summary>
    private static bool IsHidden(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (t.Object.GetComponent<Tovenrik.Runtime.UI.CanvasGroup>() is { } g && (g.Alpha <= 0f || !g.Interactable))
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsTarget(Scene scene, string name, out SceneObject obj)
    {
        obj = scene.Find(name)!;
        var canvas = obj?.GetComponentInParent<Tovenrik.Runtime.UI.Canvas>();
        return obj is not null && obj.ActiveInHierarchy && canvas is not null && canvas.Enabled && !IsHidden(obj);
    }

    private static string TargetNamesShown(Scene scene) =>
        string.Join(',', TargetNames.Where(n => IsTarget(scene, n, out _)));

    private static void ReportTargets(Scene scene, GameState state)
    {
        // The density drags are measured with (dots per inch), so a tool can make a drag of so many inches.
        var fields = new List<(string Name, object? Value)> { ("event", "targets"), ("state", state.ToString()), ("frame", scene.Time.FrameCount), ("dpi", Tovenrik.Utilities.Input.InputHandler.ScreenDPI) };
        foreach (var name in TargetNames)
        {
            if (!IsTarget(scene, name, out _) || !ScreenTaps.TryGetCentre(scene, name, out var centre))
            {
                continue;
            }

            var window = scene.Screen.ScreenToWindow(centre);
            fields.Add((name, string.Create(CultureInfo.InvariantCulture, $"{window.X:0},{window.Y:0}")));
        }

        EventLines.Write(fields.ToArray());
    }
}
