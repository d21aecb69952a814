namespace Tovenrik.Runtime.Input;

/// <summary>The pointer state while a script is checked step by step at parse time.</summary>
public sealed class ScriptOrderCheck
{
    private readonly string _source;

    internal ScriptOrderCheck(string source)
    {
        this._source = source;
    }

    /// <summary>Whether the pointer is down after the steps checked so far.</summary>
    public bool IsDown { get; set; }

    /// <summary>Index of the step that last pressed the pointer, or −1.</summary>
    public int LastDownIndex { get; set; } = -1;

    /// <summary>Throws the script fault for <paramref name="step"/>.</summary>
    public void Fail(ScriptStep step, string field, string detail) => throw new InputScriptException(_source, step.Index, field, detail);
}
