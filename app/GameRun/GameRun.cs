using System.Globalization;
using KitchenFling.Engine;
using KitchenFling.Game;

namespace KitchenFling.App.GameRun;

/// <summary>
/// The game's own entries of the program: a game run (<c>--level N</c>, with <c>--script FILE</c>), the check of
/// every level file and its stored solution (<c>--check-levels</c>), and the search for a winning drag (<c>--solve N</c>).
/// Each returns the process exit code.
/// </summary>
public static class GameRunner
{
    /// <summary>
    /// Runs the game from the loading screen, starting at level index <paramref name="levelIndex"/> (stored under
    /// "LevelIndex" first, as the game stores it; null keeps the stored index). Without the game's screens the menu's
    /// start is pressed by itself and a finished run goes back to the menu after a second. In a headless run one JSON
    /// line is printed for each state change and each finished run; the run ends after the script's input and the run
    /// that follows it, after <paramref name="frames"/> frames, or after 120 seconds of game time.
    /// </summary>
    /// <param name="scriptPath">Input script (times in seconds since the program started; loading takes 3 s), or null.</param>
    public static int RunLevel(
        int? levelIndex,
        string? scriptPath,
        bool headless,
        string? dataDir,
        int? frames = null,
        int width = 540,
        int height = 960,
        string? screenshot = null,
        string? levelsFolder = null)
    {
        if (!headless && !RaylibBackend.HasDisplay())
        {
            Console.Error.WriteLine(RaylibBackend.NoDisplayMessage);
            return 2;
        }

        InputScript? script = null;
        if (scriptPath is not null)
        {
            try
            {
                script = ScriptSteps.CreateParser().ParseFile(scriptPath);
            }
            catch (InputScriptException e)
            {
                Console.Error.WriteLine($"error: {e.Message}");
                return 2;
            }
        }

        var entries = LevelCatalog.ReadFolder(levelsFolder ?? LevelCatalog.DefaultFolder);
        var templates = LevelCatalog.Templates(entries);
        foreach (var e in entries.Where(e => e.Error is not null))
        {
            Console.Error.WriteLine($"level skipped: {e.Error!.Message}");
        }

        var folder = DataPaths.Resolve(dataDir);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"error: cannot use the data folder {folder}: {e.Message}");
            return 2;
        }

        Log.OpenFile(Path.Combine(folder, "kitchen-fling.log"));
        try
        {
            using var store = SettingsStore.Open(folder);
            if (levelIndex is { } n)
            {
                store.SetInt(LevelManager.LevelIndexKey, n);
            }

            var scene = new Scene(store);
            var game = KitchenGame.Build(scene, templates);
            game.ScreenDriver!.autoStart = true;
            game.ScreenDriver.autoContinueDelay = 1f;
            ScriptedInput? replay = script is null ? null : ScriptedInput.Install(scene, script);

            EventLines.Enabled = EventLines.Enabled || headless;
            var finishedRuns = 0;
            var finishedAfterScript = false;
            game.GameManager.OnGameStateChanged += (_, state) =>
            {
                EventLines.Write(
                    ("frame", (object?)scene.Time.FrameCount),
                    ("time", (object?)scene.Time.UnscaledTotalTime),
                    ("state", (object?)state.ToString()),
                    ("level", (object?)game.LevelManager.BuildIndex),
                    ("coins", (object?)scene.Settings.GetInt(HeadlessScreenDriver.TotalCurrencyKey)));
                if (state is GameState.FinishSuccess or GameState.FinishFail)
                {
                    finishedRuns++;
                    var won = state == GameState.FinishSuccess;
                    EventLines.Write(
                        ("frame", (object?)scene.Time.FrameCount),
                        ("time", (object?)scene.Time.UnscaledTotalTime),
                        ("run", (object?)(won ? "won" : "lost")),
                        ("level", (object?)game.LevelManager.BuildIndex),
                        ("throws", (object?)game.InputController.FlingCount),
                        ("coins", (object?)scene.Settings.GetInt(HeadlessScreenDriver.TotalCurrencyKey)));
                    finishedAfterScript |= replay is null || replay.IsFinished;
                }
            };

            var run = new RunOptions
            {
                Frames = frames ?? (headless ? 120 * 60 : null),
                Width = width,
                Height = height,
                ScreenshotPath = screenshot,
                AfterFrame = s =>
                {
                    if (headless && script is not null && finishedAfterScript)
                    {
                        s.RequestQuit(0);
                    }
                },
            };

            using IPlatformBackend backend = headless ? new HeadlessBackend() : new RaylibBackend();
            try
            {
                return MainLoop.Run(scene, backend, run);
            }
            catch (NoDisplayException)
            {
                Console.Error.WriteLine(RaylibBackend.NoDisplayMessage);
                return 2;
            }
        }
        finally
        {
            Log.CloseFile();
        }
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
