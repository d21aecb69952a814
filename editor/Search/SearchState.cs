using KitchenFling.Game.Flow.LevelFiles;
using KitchenFling.Tools.Levels;

namespace KitchenFling.Editor.Search;

/// <summary>What the editor knows of the search of one version of the level: how far it got, its solution, its ramp.</summary>
public sealed class SearchState
{
    /// <summary>The version of the level searched, or null before any search.</summary>
    public LevelDocument? For { get; private set; }

    /// <summary>"waiting" (for the level to settle or to read), "start", "check", "solve", "ramp", "done" or "failed".</summary>
    public string Stage { get; private set; } = "waiting";

    /// <summary>Plays made in the stage so far.</summary>
    public int Done { get; private set; }

    /// <summary>Plays the stage makes in all (0: not known).</summary>
    public int Of { get; private set; }

    /// <summary>The solver's step now, or null.</summary>
    public string? Step { get; private set; }

    /// <summary>Plays made in the solver's step.</summary>
    public int StepDone { get; private set; }

    /// <summary>The most plays the solver's step may make.</summary>
    public int StepOf { get; private set; }

    /// <summary>The solution reported (stored and checked, or found), or null.</summary>
    public SearchMessage? Solution { get; private set; }

    /// <summary>The report that no solution was found, or null.</summary>
    public SearchMessage? Unsolved { get; private set; }

    /// <summary>The ramp's measure, or null before it is done.</summary>
    public RampResult? Ramp { get; private set; }

    /// <summary>Why the search could not run or stopped, or null.</summary>
    public string? Fault { get; private set; }

    /// <summary>Why no search runs for the level as it stands (it does not read as the game reads it), or null.</summary>
    public string? Waiting { get; private set; }

    /// <summary>Counts the changes of what is known, so a view can tell that it is out of date.</summary>
    public int Version { get; private set; }

    /// <summary>True while a search of <see cref="For"/> runs.</summary>
    public bool IsBusy => Stage is "start" or "check" or "solve" or "ramp";

    /// <summary>Starts over for <paramref name="level"/> (its search just started).</summary>
    public void Begin(LevelDocument level)
    {
        Version++;
        For = level;
        Stage = "start";
        Done = 0;
        Of = 0;
        Solution = null;
        Unsolved = null;
        Ramp = null;
        Fault = null;
        Waiting = null;
    }

    /// <summary>No search runs for <paramref name="level"/>: <paramref name="why"/>.</summary>
    public void Wait(LevelDocument level, string why)
    {
        Begin(level);
        Stage = "waiting";
        Waiting = why;
    }

    /// <summary>Takes one report of the search.</summary>
    public void Apply(SearchMessage report)
    {
        ArgumentNullException.ThrowIfNull(report);
        Version++;
        switch (report.Kind)
        {
            case "progress":
                Stage = report.Stage ?? Stage;
                Done = report.Done;
                Of = report.Of;
                Step = report.Step;
                StepDone = report.StepDone;
                StepOf = report.StepOf;
                break;
            case "solution":
                if (Solution is null || report.Passes || !Solution.Passes)
                {
                    Solution = report;
                }

                break;
            case "unsolved":
                Unsolved = report;
                break;
            case "ramp":
                Ramp = report.Ramp;
                break;
            case "fault":
                Fault = report.Text;
                Stage = "failed";
                break;
            case "done":
                Stage = "done";
                break;
            case "ended":
                if (Stage != "done" && Stage != "failed")
                {
                    Stage = "failed";
                    Fault ??= report.Text is { Length: > 0 } t ? $"the search stopped (exit code {report.Done}): {t}" : $"the search stopped (exit code {report.Done})";
                }

                break;
        }
    }
}
