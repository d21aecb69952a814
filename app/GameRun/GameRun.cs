using System.Globalization;
using KitchenFling.Engine;
using KitchenFling.Game;
using KitchenFling.Game.Screens;

namespace KitchenFling.App.GameRun;

/// <summary>
/// The game's own entries of the program: a game run (<c>--level N</c>, with <c>--script FILE</c>), the check of
/// every level file and its stored solution (<c>--check-levels</c>), and the search for a winning drag (<c>--solve N</c>).
/// Each returns the process exit code.
/// </summary>
public static class GameRunner
{
    /// <summary>
    /// Builds the game with its screens into <paramref name="scene"/> for a game run: the levels of the level folder
    /// (a broken one is reported on standard error and skipped), the level index of <c>--level N</c> stored under
    /// "LevelIndex" first (as the game stores it), and the input script, if any (times in seconds since the program
    /// started; loading takes 3 s; "tap" steps press interface elements by name). Event lines (one JSON object per
    /// line) are written for each state change and each finished run.
    /// </summary>
    /// <remarks>
    /// A headless run whose script has no "tap" step plays by itself: the menu's start is pressed one frame after the
    /// menu came up, and a finished run goes back to the menu after a second. A headless run with a script ends after
    /// the script's input and the run that follows it; one without a frame limit stops after 120 s of game time.
    /// Returns null to go on with the loop (the signature of the program's scene builder).
    /// </remarks>
    public static int? Build(Scene scene, RunOptions run, AppOptions options, InputScript? script, string? levelsFolder = null)
    {
        var entries = LevelCatalog.ReadFolder(levelsFolder ?? LevelCatalog.DefaultFolder);
        foreach (var e in entries.Where(e => e.Error is not null))
        {
            Console.Error.WriteLine($"level skipped: {e.Error!.Message}");
        }

        var templates = LevelCatalog.Templates(entries);
        if (options.Level is { } n)
        {
            scene.Settings.SetInt(LevelManager.LevelIndexKey, n);
        }

        var game = KitchenGame.Build(scene, templates, withScreenDriver: false);
        KitchenScreens.Build(scene, game);
        var replay = script is null ? null : ScriptedInput.Install(scene, script);
        var autopilot = options.Headless && (script is null || !script.Steps.Any(static s => s is TapStep));
        if (options.Headless)
        {
            run.Frames ??= 120 * 60;
        }

        var menuSince = -1;
        var finishedAt = -1.0;
        var finishedAfterScript = false;
        game.GameManager.OnGameStateChanged += (_, state) =>
        {
            var coins = scene.Settings.GetInt(GameplayPanel.TotalCurrencyKey);
            EventLines.Write(
                ("frame", (object?)scene.Time.FrameCount),
                ("time", (object?)scene.Time.UnscaledTotalTime),
                ("state", (object?)state.ToString()),
                ("level", (object?)game.LevelManager.BuildIndex),
                ("coins", (object?)coins));
            menuSince = state == GameState.Menu ? scene.Time.FrameCount : -1;
            finishedAt = -1;
            if (state is GameState.FinishSuccess or GameState.FinishFail)
            {
                EventLines.Write(
                    ("frame", (object?)scene.Time.FrameCount),
                    ("time", (object?)scene.Time.UnscaledTotalTime),
                    ("run", (object?)(state == GameState.FinishSuccess ? "won" : "lost")),
                    ("level", (object?)game.LevelManager.BuildIndex),
                    ("throws", (object?)game.InputController.FlingCount),
                    ("coins", (object?)coins));
                finishedAt = scene.Time.UnscaledTotalTime;
                finishedAfterScript |= replay is null || replay.IsFinished;
            }
        };

        var after = run.AfterFrame;
        run.AfterFrame = s =>
        {
            after?.Invoke(s);
            if (autopilot && menuSince >= 0 && s.Time.FrameCount > menuSince && game.GameManager.CurrentGameState == GameState.Menu)
            {
                menuSince = -1;
                game.GameManager.StartGameplay();
            }
            else if (autopilot && finishedAt >= 0 && s.Time.UnscaledTotalTime - finishedAt >= 1.0)
            {
                finishedAt = -1;
                game.GameManager.FullyFinishGameplay();
            }

            if (options.Headless && script is not null && finishedAfterScript)
            {
                s.RequestQuit(0);
            }
        };

        return null;
    }

    /// <summary>
    /// Reads every level file and replays each one's stored solution headless from the menu. Prints one line per
    /// level (<c>level 07 ok: won in 1 throw, 2.9 s</c>, or the fault as <c>file(line,col): message</c>); returns 1 when
    /// any level is invalid, has no solution or its solution does not win, else 0.
    /// </summary>
    public static int RunCheckLevels(TextWriter output, string? levelsFolder = null)
    {
        var folder = levelsFolder ?? LevelCatalog.DefaultFolder;
        var entries = LevelCatalog.ReadFolder(folder);
        if (entries.Count == 0)
        {
            output.WriteLine($"no level files in {folder}");
            return 1;
        }

        var failed = 0;
        for (var i = 0; i < entries.Count; i++)
        {
            var line = LevelCheck.Check(entries[i], out var ok);
            output.WriteLine($"level {i:00} {line}");
            if (!ok)
            {
                failed++;
            }
        }

        output.WriteLine(failed == 0 ? $"all {entries.Count} levels ok" : $"{failed} of {entries.Count} levels failed");
        return failed == 0 ? 0 : 1;
    }

    /// <summary>Searches headless for a winning input for level <paramref name="levelIndex"/> and prints it as a "solution" field.</summary>
    public static int RunSolve(int levelIndex, TextWriter output, string? levelsFolder = null)
    {
        var entries = LevelCatalog.ReadFolder(levelsFolder ?? LevelCatalog.DefaultFolder);
        if (levelIndex < 0 || levelIndex >= entries.Count)
        {
            output.WriteLine($"error: there is no level {levelIndex} (levels 0..{entries.Count - 1})");
            return 2;
        }

        var entry = entries[levelIndex];
        if (entry.Definition is not { } level)
        {
            output.WriteLine(entry.Error!.Message);
            return 1;
        }

        var found = LevelSolver.Solve(level, m => Console.Error.WriteLine($"{entry.DisplayName}: {m}"));
        if (!found.Solved)
        {
            output.WriteLine($"{entry.DisplayName}: no winning input found in {found.Tried} tries");
            return 1;
        }

        output.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{entry.DisplayName}: won in {found.Drags.Count} throw{(found.Drags.Count == 1 ? string.Empty : "s")}, {found.Result.Seconds:0.0} s; {found.GridWins} of {found.GridSize} grid drags win"));
        output.WriteLine($"\"solution\": {PlayScripts.ToJson(found.Drags)}");
        return 0;
    }
}
