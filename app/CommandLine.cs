using System.Globalization;

namespace KitchenFling.App;

/// <summary>The program's command-line options.</summary>
public sealed class AppOptions
{
    public bool Headless { get; set; }
    public int? Frames { get; set; }
    public string? Screenshot { get; set; }
    public string? DataDir { get; set; }
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public bool WindowSizeGiven { get; set; }
    public bool Fullscreen { get; set; }
    public bool Help { get; set; }
    public string? Demo { get; set; }
    public bool Events { get; set; }
    public bool Antialias { get; set; }
    public int? Level { get; set; }
    public bool CheckLevels { get; set; }
    public int? Solve { get; set; }
    public double? Perf { get; set; }

    /// <summary>Input script replayed as touches (a JSON array of steps), or null.</summary>
    public string? Script { get; set; }
}

/// <summary>Parses the command line; an unknown option or a bad value is an error with a message.</summary>
public static class CommandLine
{
    public const string Usage = """
        Kitchen Fling

        usage: KitchenFling [options]

          --headless          run without a window (manual clock, no drawing)
          --frames N          stop after N frames and exit 0
          --screenshot FILE   save the window as a PNG at the last frame
          --data-dir DIR      keep settings and the log in DIR (also: KITCHENFLING_DATA_DIR)
          --window WxH        window size in pixels (default 540x960)
          --fullscreen        start fullscreen
          --antialias         smooth edges with 4x multisampling (costly on software rendering)
          --level N           start at level index N (stored as the game stores it)
          --check-levels      validate every level and replay its stored solution headless; exit 1 on a fault
          --solve N           search for a winning drag for level index N and print it as a solution
          --perf SECONDS      play the busiest level in the window, frames unpaced, and print frame-time figures
          --demo NAME         run a demo scene instead of the game (see --help for names)
          --events            print one JSON object per line for each event (always on with --headless)
          --script FILE       replay an input script: a JSON array of steps
                              {"t": seconds, "type": "down"|"move"|"up", "x": 0..1, "y": 0..1}
                              or {"t": seconds, "type": "tap", "target": "StartButton"}
          --help              show this text
        """;

    /// <summary>Parses <paramref name="args"/>; on failure returns null and sets <paramref name="error"/>.</summary>
    public static AppOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new AppOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string? Next()
            {
                if (i + 1 >= args.Count)
                {
                    return null;
                }

                i++;
                return args[i];
            }

            switch (a)
            {
                case "--headless":
                    o.Headless = true;
                    break;
                case "--check-levels":
                    o.CheckLevels = true;
                    break;
                case "--level" or "--solve":
                    {
                        var v = Next();
                        if (v is null || !int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
                        {
                            error = $"{a} needs a level index (0, 1, 2, ...)";
                            return null;
                        }

                        if (a == "--level")
                        {
                            o.Level = n;
                        }
                        else
                        {
                            o.Solve = n;
                        }

                        break;
                    }

                case "--perf":
                    {
                        var v = Next();
                        if (v is null || !double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var secs) || !(secs > 0) || secs > 86400)
                        {
                            error = "--perf needs a number of seconds (above 0)";
                            return null;
                        }

                        o.Perf = secs;
                        break;
                    }

                case "--antialias":
                    o.Antialias = true;
                    break;
                case "--events":
                    o.Events = true;
                    break;
                case "--fullscreen":
                    o.Fullscreen = true;
                    break;
                case "--help" or "-h":
                    o.Help = true;
                    break;
                case "--frames":
                    {
                        var v = Next();
                        if (v is null || !int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                        {
                            error = "--frames needs a positive whole number";
                            return null;
                        }

                        o.Frames = n;
                        break;
                    }

                case "--screenshot":
                    o.Screenshot = Next();
                    if (string.IsNullOrWhiteSpace(o.Screenshot))
                    {
                        error = "--screenshot needs a file name";
                        return null;
                    }

                    break;
                case "--data-dir":
                    o.DataDir = Next();
                    if (string.IsNullOrWhiteSpace(o.DataDir))
                    {
                        error = "--data-dir needs a folder";
                        return null;
                    }

                    break;
                case "--demo":
                    o.Demo = Next();
                    if (string.IsNullOrWhiteSpace(o.Demo))
                    {
                        error = "--demo needs a name";
                        return null;
                    }

                    break;
                case "--script":
                    o.Script = Next();
                    if (string.IsNullOrWhiteSpace(o.Script))
                    {
                        error = "--script needs a file name";
                        return null;
                    }

                    break;
                case "--window":
                    {
                        var v = Next();
                        var parts = v?.Split('x', 'X');
                        if (parts is not { Length: 2 } ||
                            !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) ||
                            !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) ||
                            w < 100 || h < 100 || w > 16384 || h > 16384)
                        {
                            error = "--window needs a size such as 540x960 (each side 100..16384)";
                            return null;
                        }

                        o.Width = w;
                        o.Height = h;
                        o.WindowSizeGiven = true;
                        break;
                    }

                default:
                    error = $"unknown option '{a}'";
                    return null;
            }
        }

        return o;
    }
}
