/*
 * Turns the argument list into a filled AppOptions, or into a single error message. Parse walks
 * the arguments once, finds each one in the Options table and calls that entry's Apply, which
 * tests the value and stores it. Only after the last argument does Check judge which options go
 * together, so their order on the command line does not matter to those rules. Apply, Check and
 * the value helpers share one convention: null means success, a string is the error to show.
 * MakeUsage reads the same table, so a new entry appears in the help text by itself, but a rule
 * about combining it has to be added to Check.
 */
using System.Globalization;
using System.Text;

namespace KitchenFling.App;

/// <summary>
/// Parses the command line from one table of options, from which the usage text is made too. An unknown option, a
/// missing or bad value, or options that do not go together is an error with a message (the program then exits 2).
/// A value follows its option as the next argument, or after '=' (<c>--level=3</c>).
/// </summary>
public static class CommandLine
{
    /// <summary>Exit code for a command line that cannot be used.</summary>
    public const int UsageExitCode = 2;

    /// <summary>Every option, in the order the usage text lists them.</summary>
    public static readonly IReadOnlyList<CommandOption> Options =
    [
        Flag("--headless", "run without a window (manual clock, no drawing)", o => o.Headless = true),
        Value("--frames", "N", "stop after N frames and exit 0", (o, v) => PositiveInt(v, "--frames needs a positive whole number", n => o.Frames = n)),
        Value("--screenshot", "FILE", "save the window as a PNG at the last frame", (o, v) => Text(v, "--screenshot needs a file name", t => o.Screenshot = t)),
        Value("--data-dir", "DIR", "keep settings, the log and exception reports in DIR (also: KITCHENFLING_DATA_DIR)", (o, v) => Text(v, "--data-dir needs a folder", t => o.DataDir = t)),
        Value("--window", "WxH", "window size in pixels (default 540x960)", WindowSize),
        Flag("--fullscreen", "start fullscreen", o => o.Fullscreen = true),
        Flag("--antialias", "smooth edges with 4x multisampling (costly on software rendering)", o => o.Antialias = true),
        Value("--level", "N", "play from level index N this run (the stored progress is left as it is)", (o, v) => Index(v, "--level", n => o.Level = n)),
        Value(
            "--levels",
            "DIR",
            "the level files of DIR: play them, reading a file again when another program changes it",
            (o, v) => Text(v, "--levels needs a folder", t => o.Levels = t),
            "(and check, solve and format them; default: the shipped levels, and game/levels for what writes)"),
        Flag("--check-levels", "validate every level (only level N with --level N), replay its stored solution headless and report what it used; exit 1 on a fault or a missing proof mark", o => o.CheckLevels = true),
        Flag("--ramp", "with --check-levels: throw seeded random drags and drags around each solution at every level and print the share that win", o => o.Ramp = true),
        Flag("--prove", "with --check-levels: store a proof mark in each level file whose solution passes the check", o => o.Prove = true),
        Value("--plot", "FILE", "with --ramp: also write the ramp as a chart (PNG)", (o, v) => Text(v, "--plot needs a file name", t => o.Plot = t)),
        Flag("--check-integration", "check the marketing settings (adapters, keys) and print each check's verdict; exit 1 on an error", o => o.CheckIntegration = true),
        Value("--solve", "N", "search for a winning drag for level index N and print it as a solution", (o, v) => Index(v, "--solve", n => o.Solve = n)),
        Flag("--store", "with --solve: write the solution found and its proof mark into the level file", o => o.Store = true),
        Flag("--format-levels", "rewrite every level file in the one canonical form the editor and the tools write", o => o.FormatLevels = true),
        Flag("--check", "with --format-levels: change nothing; name each file that would change and exit 1 if any", o => o.Check = true),
        Value(
            "--edit",
            "LEVEL",
            "open the level editor in the window on LEVEL: a level index, a level file, or new (docs/level-editor.md)",
            (o, v) => Text(v, "--edit needs a level index, a level file or new", t => o.Edit = t),
            "(with --levels DIR: the levels of DIR; default: the repository's game/levels)"),
        Value("--edit-search", "FILE", "the level editor's background search of FILE (the editor starts it): one JSON line per report", (o, v) => Text(v, "--edit-search needs a level file", t => o.EditSearch = t)),
        Value("--perf", "SECONDS", "play the busiest level in the window (frames unpaced, each one 1/60 s of game as headless) and print frame-time figures", Perf),
        Value("--soak", "N", "play N headless runs with random drags, taps and restarts; report faults; exit 1 on any", (o, v) => PositiveInt(v, "--soak needs a positive number of runs", n => o.Soak = n)),
        Value("--seed", "S", "seed of the --soak input (default 1)", Seed),
        Value("--player-folders", "DIR", "with --soak: play N simulated players instead of N runs, each a new install whose data folder (settings, the services' records) is DIR/player-00001, ...", (o, v) => Text(v, "--player-folders needs a folder", t => o.PlayerFolders = t)),
        Value("--first-player", "K", "with --player-folders: number the players from K (the soak hands its players to child processes so)", (o, v) => PositiveInt(v, "--first-player needs a positive whole number", n => o.FirstPlayer = n)),
        Value("--region", "CC", "answer the privacy-consent region question for country CC (two letters; none: no country known, so the player is asked); without it a window run asks the system's locale and a headless run does not ask", Region),
        Value("--demo", "NAME", "run a demo scene instead of the game (see --help for names)", (o, v) => Text(v, "--demo needs a name", t => o.Demo = t)),
        Flag("--events", "print one JSON object per line for each event (always on with --headless)", o => o.Events = true),
        Value(
            "--script",
            "FILE",
            "replay an input script: a JSON array of steps",
            (o, v) => Text(v, "--script needs a file name", t => o.Script = t),
            """{"t": seconds, "type": "down"|"move"|"up", "x": 0..1, "y": 0..1}""",
            """(x and y: shares of the screen from the bottom left, y up)""",
            """or {"t": seconds, "type": "tap", "target": "StartButton"}"""),
        Flag("--version", "print the game's version and exit", o => o.ShowVersion = true),
        Flag("--help", "show this text", o => o.Help = true, "-h"),
    ];

    /// <summary>
    /// Null until Usage is first read. The table does not change after the type is initialised, so
    /// the text never needs to be made again.
    /// </summary>
    private static string? _usage;

    /// <summary>The usage text, made from <see cref="Options"/> when first asked for (a game run never asks).</summary>
    public static string Usage => _usage ??= MakeUsage();

    /// <summary>Parses <paramref name="args"/>; on failure returns null and sets <paramref name="error"/>.</summary>
    public static AppOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        // A null list is a caller's mistake and throws; bad user input comes back through error
        // instead.
        ArgumentNullException.ThrowIfNull(args);
        var o = new AppOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            // Only arguments that start with "--" are split, at their first '='. "--level=3" has
            // it at 7 and becomes "--level" with "3"; "--data-dir=a=b" keeps "a=b" as its value.
            // "-h=1" is not split, so it is looked up whole and is unknown.
            var eq = arg.StartsWith("--", StringComparison.Ordinal) ? arg.IndexOf('=', StringComparison.Ordinal) : -1;
            if (eq > 0)
            {
                // The value is cut out before arg is shortened by the next statement. "--plot="
                // gives an empty string, not null, so the following argument is not taken in its
                // place and Text refuses the value.
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            var option = Find(arg);
            if (option is null)
            {
                // Plain words without dashes end here too, as the program has no positional
                // arguments. The name shown is without any "=value".
                error = $"unknown option '{arg}'";
                return null;
            }

            if (option.ValueName is null)
            {
                // Without this test "--headless=false" would turn headless mode on, because the
                // value would simply be dropped.
                if (inline is not null)
                {
                    error = $"{option.Name} takes no value";
                    return null;
                }

                // The result can be ignored: Flag wraps its setter in a function that returns null
                // in every case.
                option.Apply(o, null);
                continue;
            }

            var value = inline;
            if (value is null && i + 1 < args.Count)
            {
                // Moving i here keeps the loop from reading the value as an option. The argument
                // is taken even if it starts with a dash, which lets "--seed -5" work; "--level
                // --headless" fails with the message for --level.
                value = args[++i];
            }

            // When the option was the last argument, value is still null and Apply answers with
            // its "needs" message. An option given twice is applied twice, so the later value
            // stays.
            if (option.Apply(o, value) is { } bad)
            {
                error = bad;
                return null;
            }
        }

        // Needs the complete set of options, so it cannot move into the loop: "--ramp
        // --check-levels" would then fail at its first argument.
        error = Check(o);
        return error is null ? o : null;
    }

    /// <summary>
    /// Returns the message of the first broken rule, or null. The order counts, since later rules
    /// lean on what earlier ones have ruled out. Number options are compared with null, not 0,
    /// because 0 is a valid level index or seed.
    /// </summary>
    private static string? Check(AppOptions o)
    {
        // Asking for help passes whatever it is combined with, such as "--help --ramp". Unknown
        // options and bad values have already failed in Parse by then.
        if (o.Help)
        {
            return null;
        }

        if (o.Ramp && !o.CheckLevels)
        {
            return "--ramp is used with --check-levels";
        }

        // Testing Ramp is enough: the rule above has made sure that --ramp comes with
        // --check-levels.
        if (o.Plot is not null && !o.Ramp)
        {
            return "--plot is used with --check-levels --ramp";
        }

        if (o.Seed is not null && o.Soak is null)
        {
            return "--seed is used with --soak";
        }

        if (o.PlayerFolders is not null && o.Soak is null)
        {
            return "--player-folders is used with --soak";
        }

        // Likewise, --player-folders is known to come with --soak here, so the one test covers
        // both.
        if (o.FirstPlayer is not null && o.PlayerFolders is null)
        {
            return "--first-player is used with --soak and --player-folders";
        }

        if (o.Prove && !o.CheckLevels)
        {
            return "--prove is used with --check-levels";
        }

        if (o.Prove && o.Ramp)
        {
            return "--prove records the check of each solution: it does not go with --ramp";
        }

        if (o.Store && o.Solve is null)
        {
            return "--store is used with --solve N";
        }

        if (o.Check && !o.FormatLevels)
        {
            return "--check is used with --format-levels";
        }

        // Dependent options such as --store, --prove and --seed need no term of their own: the
        // rules above let them through only with --solve, --check-levels or --soak, which are
        // tested here.
        if (o.FormatLevels && (o.CheckLevels || o.Solve is not null || o.Soak is not null || o.Demo is not null || o.Script is not null || o.Perf is not null || o.CheckIntegration))
        {
            return "--format-levels only rewrites the level files: it goes with --check and --levels alone";
        }

        // --format-levels is left out because the rule above has already refused that pair. The
        // rules below save terms in the same way, so moving or removing one can open a gap in
        // another.
        if (o.CheckIntegration && (o.Soak is not null || o.Demo is not null || o.Script is not null || o.Perf is not null || o.Solve is not null || o.CheckLevels || o.Headless))
        {
            return "--check-integration only reads the settings: it goes with --data-dir alone";
        }

        if (o.Edit is not null && (o.Headless || o.CheckLevels || o.Solve is not null || o.Soak is not null || o.Demo is not null || o.Script is not null || o.Perf is not null || o.FormatLevels || o.CheckIntegration || o.Level is not null || o.EditSearch is not null))
        {
            return "--edit opens the level editor in a window: it goes with --levels, --window, --data-dir, --events, --frames and --screenshot";
        }

        if (o.EditSearch is not null && (o.CheckLevels || o.Solve is not null || o.Soak is not null || o.Demo is not null || o.Script is not null || o.Perf is not null || o.FormatLevels || o.CheckIntegration))
        {
            return "--edit-search is the editor's own search of one level file: it goes with no other option";
        }

        // The pairs of --soak with --format-levels, --check-integration, --edit and --edit-search
        // were refused above.
        if (o.Soak is not null && (o.Demo is not null || o.Script is not null || o.Perf is not null || o.Solve is not null || o.CheckLevels))
        {
            return "--soak plays the game by itself: it does not go with --demo, --script, --perf, --solve or --check-levels";
        }

        return null;
    }

    /// <summary>
    /// Compares whole names with regard to case, so "--Headless" and shortened names are not found.
    /// If two entries shared a name, the earlier one in the table would win.
    /// </summary>
    private static CommandOption? Find(string name)
    {
        foreach (var option in Options)
        {
            if (option.Name == name || option.Aliases.Contains(name))
            {
                return option;
            }
        }

        return null;
    }

    private static string MakeUsage()
    {
        var b = new StringBuilder();
        b.AppendLine("Kitchen Fling");
        b.AppendLine();
        b.AppendLine("usage: KitchenFling [options]");
        b.AppendLine();
        foreach (var option in Options)
        {
            // Two spaces, 18 columns of name and two more spaces put the help at column 22, where
            // the further lines are indented to as well. PadRight does not cut, so a longer head
            // such as "--player-folders DIR" (20 characters) pushes its help to the right.
            var head = option.ValueName is null ? option.Name : $"{option.Name} {option.ValueName}";
            b.Append("  ").Append(head.PadRight(18)).Append("  ").AppendLine(option.Help);
            foreach (var more in option.MoreHelp)
            {
                b.Append(' ', 22).AppendLine(more);
            }
        }

        b.AppendLine();
        b.AppendLine("exit codes: 0 done; 1 a level check, the soak or --format-levels --check found a fault; 2 bad usage or no display;");
        // Twelve spaces line this up under the text after "exit codes: ". The number comes from
        // the constant, so the two cannot drift apart. The text ends without a line break.
        b.Append(' ', 12).Append(AppHost.CrashExitCode.ToString(CultureInfo.InvariantCulture)).Append(" an unhandled exception (its report is in the data folder)");
        return b.ToString();
    }

    /// <summary>
    /// Fits a plain setter to the shape of Apply. The null value name is what makes Parse treat the
    /// entry as a switch. The trailing strings are aliases here, whereas in Value they are help
    /// lines.
    /// </summary>
    private static CommandOption Flag(string name, string help, Action<AppOptions> set, params string[] aliases) =>
        new(name, null, help, (o, _) =>
        {
            set(o);
            return null;
        }, aliases, []);

    private static CommandOption Value(string name, string valueName, string help, Func<AppOptions, string?, string?> apply, params string[] moreHelp) =>
        new(name, valueName, help, apply, [], moreHelp);

    /// <summary>
    /// Refuses a missing or blank value and stores others exactly as typed, outer spaces included.
    /// Whether the file or folder exists is not tested here.
    /// </summary>
    private static string? Text(string? v, string error, Action<string> set)
    {
        if (string.IsNullOrWhiteSpace(v))
        {
            return error;
        }

        set(v);
        return null;
    }

    /// <summary>
    /// NumberStyles.None allows digits only, so "+5", " 5" and "1,000" are refused in every
    /// culture. Zero fails the range test, and a number above 2147483647 fails to parse.
    /// </summary>
    private static string? PositiveInt(string? v, string error, Action<int> set)
    {
        if (v is null || !int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
        {
            return error;
        }

        set(n);
        return null;
    }

    /// <summary>
    /// Like PositiveInt but with 0 allowed. No test for negative numbers is needed, since the minus
    /// sign already fails to parse. Whether a level has that index is not known here.
    /// </summary>
    private static string? Index(string? v, string name, Action<int> set)
    {
        if (v is null || !int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
        {
            return $"{name} needs a level index (0, 1, 2, ...)";
        }

        set(n);
        return null;
    }

    private static string? Perf(AppOptions o, string? v)
    {
        // Written as !(secs > 0) so that "NaN", which parses as a double, is refused too; secs <=
        // 0 would be false for it. Infinity fails the upper limit. The decimal sign is a point in
        // every culture.
        if (v is null || !double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var secs) || !(secs > 0) || secs > 86400)
        {
            return "--perf needs a number of seconds (above 0)";
        }

        o.Perf = secs;
        return null;
    }

    /// <summary>
    /// Tests the form only, so any two ASCII letters pass. The value is stored in capitals: "de"
    /// becomes "DE" and "none" becomes "NONE", so a later comparison with "none" has to ignore
    /// case.
    /// </summary>
    private static string? Region(AppOptions o, string? v)
    {
        if (v is null || !(string.Equals(v, "none", StringComparison.OrdinalIgnoreCase) || (v.Length == 2 && char.IsAsciiLetter(v[0]) && char.IsAsciiLetter(v[1]))))
        {
            return "--region needs a two-letter country code (DE, US, ...) or none";
        }

        o.Region = v.ToUpperInvariant();
        return null;
    }

    /// <summary>
    /// Negative numbers and 0 are valid seeds. Spaces and numbers outside the int range are
    /// refused.
    /// </summary>
    private static string? Seed(AppOptions o, string? v)
    {
        if (v is null || !int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s))
        {
            return "--seed needs a whole number";
        }

        o.Seed = s;
        return null;
    }

    private static string? WindowSize(AppOptions o, string? v)
    {
        var parts = v?.Split('x', 'X');
        // A missing value leaves parts null, which fails the pattern just as "540" (one part) and
        // "1x2x3" (three) do. The || chain stops at the first failure, so parts is indexed only
        // when it has two entries, and w and h are compared only after both have parsed.
        if (parts is not { Length: 2 } ||
            !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) ||
            !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) ||
            w < 100 || h < 100 || w > 16384 || h > 16384)
        {
            return "--window needs a size such as 540x960 (each side 100..16384)";
        }

        o.Width = w;
        o.Height = h;
        // Tells a typed 540x960 from the same default size, so that a given size can win over a
        // remembered one.
        o.WindowSizeGiven = true;
        return null;
    }
}
