using System.Text;

namespace KitchenFling.Tools.Report;

/// <summary>The report's command line: <c>[--out FILE] [--csv FILE] [--levels DIR] [--ramp FILE] FOLDER...</c>.</summary>
public sealed class ReportOptions
{
    /// <summary>Exit code of a command line that cannot be used.</summary>
    public const int UsageExitCode = 2;

    /// <summary>Folders (or patterns) to read.</summary>
    public List<string> Folders { get; } = new();

    /// <summary>The page to write.</summary>
    public string Out { get; set; } = "report.html";

    /// <summary>The CSV to write; null: beside the page, with its name and ".csv".</summary>
    public string? Csv { get; set; }

    /// <summary>The level files whose ids the records name (for titles and pictures); null: the shipped levels.</summary>
    public string? Levels { get; set; }

    /// <summary>The saved output of <c>--check-levels --ramp</c>, or null.</summary>
    public string? Ramp { get; set; }

    public bool Help { get; set; }

    /// <summary>The CSV's path: <see cref="Csv"/>, or the page's with ".csv".</summary>
    public string CsvPath => Csv ?? Path.ChangeExtension(Out, ".csv");

    /// <summary>The usage text.</summary>
    public static string Usage { get; } = new StringBuilder()
        .AppendLine("Kitchen Fling makers' report: how players progress, from the services' records of their data folders")
        .AppendLine()
        .AppendLine("usage: KitchenFling.Report [options] FOLDER...")
        .AppendLine()
        .AppendLine("  FOLDER            a data folder (it holds services/), a folder of them (searched 4 levels down), or a")
        .AppendLine("                    quoted pattern with *, ? or ** ('exports/*/data')")
        .AppendLine("  --out FILE        the page to write (default report.html)")
        .AppendLine("  --csv FILE        the figures per level as CSV (default: beside the page, FILE.csv)")
        .AppendLine("  --levels DIR      the level files, for titles and pictures (default: the shipped levels)")
        .AppendLine("  --ramp FILE       the saved output of --headless --check-levels --ramp, to set the ramp beside the")
        .AppendLine("                    observed win rates")
        .AppendLine("  --help            show this text")
        .AppendLine()
        .Append("exit codes: 0 written; 1 nothing to report or the page could not be written; 2 bad usage")
        .ToString();

    /// <summary>Parses <paramref name="args"/>; null with <paramref name="error"/> set when they cannot be used.</summary>
    public static ReportOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        var o = new ReportOptions();
        error = null;
        var onlyFolders = false;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (onlyFolders || !arg.StartsWith("--", StringComparison.Ordinal))
            {
                o.Folders.Add(arg);
                continue;
            }

            if (arg == "--")
            {
                onlyFolders = true;
                continue;
            }

            string? inline = null;
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (eq > 0)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            if (arg == "--help")
            {
                o.Help = true;
                continue;
            }

            if (arg is not ("--out" or "--csv" or "--levels" or "--ramp"))
            {
                error = $"unknown option '{arg}'";
                return null;
            }

            var value = inline ?? (i + 1 < args.Count ? args[++i] : null);
            if (string.IsNullOrWhiteSpace(value))
            {
                error = $"{arg} needs a {(arg == "--levels" ? "folder" : "file name")}";
                return null;
            }

            switch (arg)
            {
                case "--out":
                    o.Out = value;
                    break;
                case "--csv":
                    o.Csv = value;
                    break;
                case "--levels":
                    o.Levels = value;
                    break;
                default:
                    o.Ramp = value;
                    break;
            }
        }

        if (!o.Help && o.Folders.Count == 0)
        {
            error = "name at least one data folder (or a folder of them) to read";
            return null;
        }

        return o;
    }
}
