using System.Text.Json;
using KitchenFling.Tools.Levels;
using Tovenrik.Runtime.Input;

namespace KitchenFling.Editor.Search;

/// <summary>
/// One report of a background search (a line the worker wrote, <see cref="SearchWorker"/>), or its end. Each carries
/// the number of the search it belongs to, so reports of a search that was cancelled are told apart.
/// </summary>
/// <param name="Search">The number of the search.</param>
/// <param name="Kind">"progress", "solution", "unsolved", "ramp", "fault", "done", or "ended" (the process ended).</param>
public sealed record SearchMessage(int Search, string Kind)
{
    /// <summary>For "progress": the stage ("check", "solve", "ramp").</summary>
    public string? Stage { get; init; }

    /// <summary>For "progress": plays made so far; for "unsolved": plays tried.</summary>
    public int Done { get; init; }

    /// <summary>For "progress" of the ramp: the plays it makes in all; 0 for the solver, whose end is not known.</summary>
    public int Of { get; init; }

    /// <summary>For "progress" of the solver: its step now ("coarse grid", "finer grid", "two throws", ...).</summary>
    public string? Step { get; init; }

    /// <summary>For "progress" of the solver: the plays made in its step, and the most it may make there.</summary>
    public int StepDone { get; init; }

    /// <summary>For "progress" of the solver: the most plays its step may make.</summary>
    public int StepOf { get; init; }

    /// <summary>For "solution": "stored" (the level's own) or "found".</summary>
    public string? Source { get; init; }

    /// <summary>For "solution": true when it passed the level check (a win using every hazard and mechanism).</summary>
    public bool Passes { get; init; }

    /// <summary>For "solution": the level check's report; for "fault", "unsolved" and "ended": what went wrong.</summary>
    public string? Text { get; init; }

    /// <summary>For "solution": the solution's steps.</summary>
    public InputScript? Script { get; init; }

    /// <summary>For "solution": its throws.</summary>
    public IReadOnlyList<SolutionDrag> Drags { get; init; } = [];

    /// <summary>For "solution": what its play did with each hazard, mechanism, enemy and coin.</summary>
    public IReadOnlyList<PieceUse> Usage { get; init; } = [];

    /// <summary>For "solution": how many throws it made and when the run was decided (seconds).</summary>
    public (int Throws, double Seconds) Play { get; init; }

    /// <summary>For "ramp": the measure.</summary>
    public RampResult? Ramp { get; init; }

    /// <summary>Reads one line of the worker for search <paramref name="search"/>; null for a line that is no report.</summary>
    public static SearchMessage? Parse(int search, string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        if (!line.StartsWith('{'))
        {
            return null;
        }

        try
        {
            using var doc = JsonDocument.Parse(line);
            var r = doc.RootElement;
            var kind = r.GetProperty("event").GetString() ?? string.Empty;
            int Int(string name) => r.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetInt32() : 0;
            string? Str(string name) => r.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
            switch (kind)
            {
                case "progress":
                    var stage = Str("stage");
                    return stage == "ramp"
                        ? new SearchMessage(search, kind) { Stage = stage, Done = Int("played"), Of = Int("of") }
                        : new SearchMessage(search, kind) { Stage = stage, Done = Int("tried"), Step = Str("step"), StepDone = Int("done"), StepOf = Int("most") };
                case "solution":
                    return new SearchMessage(search, kind)
                    {
                        Source = Str("source"),
                        Passes = r.GetProperty("passes").GetBoolean(),
                        Text = Str("verdict"),
                        Script = new InputScriptParser().Parse(Str("script") ?? "[]", "the solution found"),
                        Drags = r.GetProperty("drags").EnumerateArray().Select(d => new SolutionDrag(d.GetProperty("time").GetDouble(), d.GetProperty("angle").GetSingle(), d.GetProperty("inches").GetSingle())).ToArray(),
                        Usage = r.GetProperty("usage").EnumerateArray().Select(u => new PieceUse(u.GetProperty("index").GetInt32(), u.GetProperty("used").GetBoolean(), u.GetProperty("counts").GetBoolean(), u.GetProperty("label").GetString() ?? string.Empty, u.GetProperty("what").GetString() ?? string.Empty)).ToArray(),
                        Play = (Int("throws"), r.GetProperty("seconds").GetDouble()),
                    };
                case "unsolved":
                    return new SearchMessage(search, kind) { Done = Int("tried"), Text = Str("best") };
                case "ramp":
                    return new SearchMessage(search, kind) { Ramp = new RampResult(Int("wins"), Int("tries"), Int("gridWins"), Int("gridSize"), Int("lost"), Int("stuck"), Int("undecided")) };
                case "fault":
                    return new SearchMessage(search, kind) { Text = Str("message") };
                case "done":
                    return new SearchMessage(search, kind);
                default:
                    return null;
            }
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or InputScriptException)
        {
            return null;
        }
    }
}
