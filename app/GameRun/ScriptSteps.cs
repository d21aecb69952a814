using KitchenFling.Engine;

namespace KitchenFling.App.GameRun;

/// <summary>The input-script steps of game runs: the pointer steps, and "tap" on a named interface element.</summary>
public static class ScriptSteps
{
    /// <summary>A parser that also knows <c>{"t": s, "type": "tap", "target": "name"}</c>.</summary>
    public static InputScriptParser CreateParser()
    {
        var parser = new InputScriptParser();
        parser.Register("tap", static r => new TapStep(r.Time, r.Index, r.RequireString("target")));
        return parser;
    }
}

/// <summary>
/// Taps the centre of the interface element named <see cref="Target"/>. The game's screens are not in this build
/// yet, so there is nothing to tap: the step is skipped with a warning.
/// </summary>
public sealed class TapStep(double time, int index, string target) : ScriptStep(time, index)
{
    public string Target { get; } = target;

    public override string Type => "tap";

    public override void CheckOrder(ScriptOrderCheck check)
    {
    }

    public override void Start(ScriptReplayContext replay) =>
        Log.Warning($"Script step {Index}: \"tap\" on \"{Target}\" skipped: this build has no game screens to tap.");
}
