using Tovenrik.Runtime.Input;

namespace KitchenFling.Game.Run;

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
