namespace Tovenrik.Runtime.Input;

/// <summary>
/// One step of an input script. <see cref="Time"/> is seconds on the scene's unscaled clock since it started.
/// A step type is added by deriving from this class and registering a parse function with <see cref="InputScriptParser.Register"/>.
/// </summary>
public abstract class ScriptStep
{
    protected ScriptStep(double time, int index)
    {
        Time = time;
        Index = index;
    }

    /// <summary>When the step happens: seconds of unscaled time since the scene started.</summary>
    public double Time { get; }

    /// <summary>Index of the step in its script (from 0).</summary>
    public int Index { get; }

    /// <summary>The step's "type" text.</summary>
    public abstract string Type { get; }

    /// <summary>Checks the step against the pointer state of the steps before it (parse time); call <see cref="ScriptOrderCheck.Fail"/> on a fault.</summary>
    public abstract void CheckOrder(ScriptOrderCheck check);

    /// <summary>Runs the step when its time has come: queues pointer actions on <paramref name="replay"/>.</summary>
    public abstract void Start(ScriptReplayContext replay);
}
