namespace Tovenrik.Runtime.Input;

/// <summary>A parsed input script: its steps in time order.</summary>
public sealed class InputScript
{
    internal InputScript(string source, IReadOnlyList<ScriptStep> steps)
    {
        Source = source;
        Steps = steps;
    }

    /// <summary>The file the script came from.</summary>
    public string Source { get; }

    public IReadOnlyList<ScriptStep> Steps { get; }

    /// <summary>Time of the last step (seconds of unscaled time), 0 for an empty script.</summary>
    public double Duration => Steps.Count == 0 ? 0 : Steps[^1].Time;
}
