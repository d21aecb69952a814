/*
 * Checks the game's command line at three depths: what the parser returns, what the usage text
 * says, and what the whole program prints and exits with. Test lines are written as one string and
 * go through Split, which stands in for the shell, before they reach CommandLine.Parse or a
 * program run. The parser tests rest on one contract: a good line gives options and a null error,
 * a bad one gives null options and a message. The program tests capture output and errors in a
 * ProgramOutput made anew in each test, so no test sees another's text.
 */
namespace KitchenFling.App.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// Each row holds a line, a function that reads the options it should set, and the expected
    /// value. A single value may be written plainly, since a boxed int? is a boxed int. Inside a
    /// tuple the cast is needed: (true, true, 2) and (true, true, (int?)2) are different tuple
    /// types and never compare equal. The last row is the empty line and pins the defaults: 540 by
    /// 960, no level, and WindowSizeGiven false, which tells the default size from a typed one.
    /// </summary>
    public static TheoryData<string, Func<AppOptions, object?>, object?> Accepted => new()
    {
        { "--headless", o => o.Headless, true },
        { "--frames 30", o => o.Frames, 30 },
        { "--frames=30", o => o.Frames, 30 },
        { "--screenshot shot.png", o => o.Screenshot, "shot.png" },
        { "--data-dir /tmp/kf", o => o.DataDir, "/tmp/kf" },
        { "--window 800x600", o => (o.Width, o.Height, o.WindowSizeGiven), (800, 600, true) },
        { "--window 800X600", o => (o.Width, o.Height), (800, 600) },
        { "--fullscreen", o => o.Fullscreen, true },
        { "--antialias", o => o.Antialias, true },
        { "--level 3", o => o.Level, 3 },
        { "--check-levels", o => o.CheckLevels, true },
        { "--check-levels --ramp --level 2", o => (o.CheckLevels, o.Ramp, o.Level), (true, true, (int?)2) },
        { "--check-levels --ramp --plot ramp.png", o => (o.Ramp, o.Plot), (true, "ramp.png") },
        { "--check-integration", o => o.CheckIntegration, true },
        { "--check-integration --data-dir /tmp/kf", o => (o.CheckIntegration, o.DataDir), (true, "/tmp/kf") },
        { "--solve 4", o => o.Solve, 4 },
        { "--solve 4 --store --levels lv", o => (o.Solve, o.Store, o.Levels), ((int?)4, true, "lv") },
        { "--check-levels --prove --level 3", o => (o.CheckLevels, o.Prove, o.Level), (true, true, (int?)3) },
        { "--format-levels", o => (o.FormatLevels, o.Check), (true, false) },
        { "--format-levels --check --levels=lv", o => (o.FormatLevels, o.Check, o.Levels), (true, true, "lv") },
        { "--levels game/levels --level 2", o => (o.Levels, o.Level), ("game/levels", (int?)2) },
        { "--perf 2.5", o => o.Perf, 2.5 },
        { "--soak 10", o => (o.Soak, o.Seed), ((int?)10, (int?)null) },
        { "--soak 10 --seed -7", o => (o.Soak, o.Seed), ((int?)10, (int?)-7) },
        { "--demo world", o => o.Demo, "world" },
        { "--events", o => o.Events, true },
        { "--region de", o => o.Region, "DE" },
        { "--region none", o => o.Region, "NONE" },
        { "--script drag.json", o => o.Script, "drag.json" },
        { "--edit 4", o => o.Edit, "4" },
        { "--edit new --levels lv --window 540x960", o => (o.Edit, o.Levels, o.Width), ("new", "lv", 540) },
        { "--edit-search /tmp/level.json", o => o.EditSearch, "/tmp/level.json" },
        { "--version", o => o.ShowVersion, true },
        { "--help", o => o.Help, true },
        { "-h", o => o.Help, true },
        { "", o => (o.Headless, o.Width, o.Height, o.Level, o.WindowSizeGiven), (false, 540, 960, (int?)null, false) },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void EveryOptionSetsItsValue(string line, Func<AppOptions, object?> read, object? expected)
    {
        // Options that depend on another stand in a row together with it, as --seed with --soak,
        // because the parser checks combinations as well as single values.
        var o = CommandLine.Parse(Split(line), out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal(expected, read(o));
    }

    /// <summary>
    /// Messages are compared whole, so rewording one in the parser means changing its row here. The
    /// rows sit at the edges of the rules: --frames starts at 1 while --level accepts 0, and 50x50
    /// falls under the 100 minimum. NaN has its own row because it reads as a number yet every
    /// comparison with it is false, so a test for "0 or less" would let it through. In "--soak 5
    /// --seed x" the combination is allowed, so the bad value is what gets reported.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--frames", "--frames needs a positive whole number")]
    [InlineData("--frames 0", "--frames needs a positive whole number")]
    [InlineData("--frames -3", "--frames needs a positive whole number")]
    [InlineData("--frames ten", "--frames needs a positive whole number")]
    [InlineData("--level", "--level needs a level index (0, 1, 2, ...)")]
    [InlineData("--level -1", "--level needs a level index (0, 1, 2, ...)")]
    [InlineData("--solve x", "--solve needs a level index (0, 1, 2, ...)")]
    [InlineData("--perf 0", "--perf needs a number of seconds (above 0)")]
    [InlineData("--perf NaN", "--perf needs a number of seconds (above 0)")]
    [InlineData("--window 50x50", "--window needs a size such as 540x960 (each side 100..16384)")]
    [InlineData("--window 540", "--window needs a size such as 540x960 (each side 100..16384)")]
    [InlineData("--screenshot", "--screenshot needs a file name")]
    [InlineData("--data-dir", "--data-dir needs a folder")]
    [InlineData("--demo", "--demo needs a name")]
    [InlineData("--script", "--script needs a file name")]
    [InlineData("--soak 0", "--soak needs a positive number of runs")]
    [InlineData("--levels", "--levels needs a folder")]
    [InlineData("--store", "--store is used with --solve N")]
    [InlineData("--prove", "--prove is used with --check-levels")]
    [InlineData("--check-levels --ramp --prove", "--prove records the check of each solution: it does not go with --ramp")]
    [InlineData("--check", "--check is used with --format-levels")]
    [InlineData("--format-levels --check-levels", "--format-levels only rewrites the level files: it goes with --check and --levels alone")]
    [InlineData("--seed 3", "--seed is used with --soak")]
    [InlineData("--ramp", "--ramp is used with --check-levels")]
    [InlineData("--check-levels --plot ramp.png", "--plot is used with --check-levels --ramp")]
    [InlineData("--check-levels --ramp --plot", "--plot needs a file name")]
    [InlineData("--check-integration --headless", "--check-integration only reads the settings: it goes with --data-dir alone")]
    [InlineData("--soak 5 --seed x", "--seed needs a whole number")]
    [InlineData("--soak 5 --demo world", "--soak plays the game by itself: it does not go with --demo, --script, --perf, --solve or --check-levels")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--region DEU", "--region needs a two-letter country code (DE, US, ...) or none")]
    [InlineData("--region", "--region needs a two-letter country code (DE, US, ...) or none")]
    [InlineData("--edit", "--edit needs a level index, a level file or new")]
    [InlineData("--edit 4 --headless", "--edit opens the level editor in a window: it goes with --levels, --window, --data-dir, --events, --frames and --screenshot")]
    [InlineData("--edit 4 --level 2", "--edit opens the level editor in a window: it goes with --levels, --window, --data-dir, --events, --frames and --screenshot")]
    [InlineData("--edit-search x.json --check-levels", "--edit-search is the editor's own search of one level file: it goes with no other option")]
    public void BadUsageNamesTheFault(string line, string message)
    {
        Assert.Null(CommandLine.Parse(Split(line), out var error));
        Assert.Equal(message, error);
    }

    [Fact]
    public void TheUsageTextListsEveryOptionOfTheTableWithItsValue()
    {
        // Walking the parser's own table means a newly added option is checked without touching
        // this test.
        foreach (var option in CommandLine.Options)
        {
            // An option with a value is listed as name, space, value name; one without a value is
            // listed by name alone.
            var head = option.ValueName is null ? option.Name : $"{option.Name} {option.ValueName}";
            Assert.Contains($"  {head}", CommandLine.Usage, StringComparison.Ordinal);
            Assert.Contains(option.Help, CommandLine.Usage, StringComparison.Ordinal);
        }

        // The loop takes value names from the table and would follow a rename there; these two
        // lines pin N and S themselves.
        Assert.Contains("--soak N", CommandLine.Usage, StringComparison.Ordinal);
        Assert.Contains("--seed S", CommandLine.Usage, StringComparison.Ordinal);
    }

    /// <summary>
    /// Besides lines with a wrong option or a missing value, the rows name a demo, a script and
    /// level files that do not exist: these must end with the same exit code as a mistyped option.
    /// </summary>
    [Theory]
    [InlineData("--bogus", CommandLine.UsageExitCode)]
    [InlineData("--level", CommandLine.UsageExitCode)]
    [InlineData("--demo nothing-like-it --headless --frames 1", CommandLine.UsageExitCode)]
    [InlineData("--headless --script /nonexistent/drag.json", CommandLine.UsageExitCode)]
    [InlineData("--edit 9999 --levels /nonexistent/levels", CommandLine.UsageExitCode)]
    [InlineData("--edit /nonexistent/level.json", CommandLine.UsageExitCode)]
    [InlineData("--help", 0)]
    public void TheProgramExitsWithTheCodeOfItsUsage(string line, int code)
    {
        var console = new ProgramOutput();
        Assert.Equal(code, console.Run(Split(line)));
        // A row with any other code must print the usage text, so --version, which prints a single
        // line, is tested on its own.
        if (code == CommandLine.UsageExitCode)
        {
            Assert.StartsWith("error: ", console.Error, StringComparison.Ordinal);
        }
        else
        {
            Assert.Contains("usage: KitchenFling [options]", console.Out, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void VersionPrintsTheGamesBuiltVersionAloneAndExitsZero()
    {
        var console = new ProgramOutput();
        Assert.Equal(0, console.Run(["--version"]));
        // Drops build metadata after a plus sign: "1.2.3+abc" is compared as "1.2.3". Single
        // throws if the assembly carries no informational version.
        var version = typeof(Program).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().Single().InformationalVersion.Split('+')[0];
        // Splitting on '\n' leaves a '\r' where lines end in "\r\n"; Trim removes it.
        Assert.Equal($"Kitchen Fling {version}", Assert.Single(console.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries)).Trim());
        Assert.Empty(console.Error);
    }

    [Fact]
    public void WithoutADisplayTheGameAddsHowToPlayWithoutAWindowToTheRuntimesMessage()
    {
        var console = new ProgramOutput();
        var options = AppHost.HostOptionsOf(new AppOptions(), output: console.OutWriter, error: console.ErrorWriter);
        // Replaces the display check, so the result is the same on a machine that has a display.
        // It must be set before Run reads the options.
        options.DisplayAvailable = static () => false;
        Assert.Equal(2, Tovenrik.Runtime.Hosting.ProgramHost.Run(options, (_, _) => null));
        // The first half comes from the runtime's constant, so only the game's added sentence is
        // pinned word for word, and it must share the one error line.
        Assert.Equal(
            Tovenrik.Runtime.Hosting.ProgramHost.NoDisplayMessage + " To play without a window, run with --headless.",
            Assert.Single(console.ErrorLines));
    }

    /// <summary>
    /// Splits on spaces only and knows no quotes, so a value in a row cannot contain a space.
    /// Dropping empty entries turns "" into an empty array, not an array with one empty argument.
    /// </summary>
    internal static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
