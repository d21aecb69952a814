/*
 * Turns the command line into an exit code: bad options print the error and usage to standard
 * error, help prints usage and returns 0, and otherwise MakersReport.Run does the work and
 * supplies the code.
 */
namespace KitchenFling.Tools.Report;

/// <summary>The report's program: <c>dotnet run --project tools/Report -- [options] FOLDER...</c>.</summary>
public static class ReportProgram
{
    public static int Main(string[] args)
    {
        var options = ReportOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"error: {error}");
            Console.Error.WriteLine(ReportOptions.Usage);
            return ReportOptions.UsageExitCode;
        }

        if (options.Help)
        {
            Console.WriteLine(ReportOptions.Usage);
            return 0;
        }

        return MakersReport.Run(options, Console.Out);
    }
}
