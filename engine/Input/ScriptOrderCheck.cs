using Tovenrik.Runtime.Json;

namespace Tovenrik.Runtime.Input;

/// <summary>The pointer state while a script is checked step by step at parse time.</summary>
public sealed class ScriptOrderCheck
{
    private readonly string _source;
    private readonly Func<int, string?, TextPosition?> _place;

    internal ScriptOrderCheck(string source, Func<int, string?, TextPosition?> place)
    {
        _source = source;
        _place = place;
    }

    /// <summary>Whether the pointer is down after the steps checked so far.</summary>
    public bool IsDown { get; set; }

    /// <summary>Index of the step that last pressed the pointer, or −1.</summary>
    public int LastDownIndex { get; set; } = -1;

    /// <summary>Throws the script fault for <paramref name="step"/>.</summary>
    public void Fail(ScriptStep step, string field, string detail) =>
        throw new InputScriptException(_source, _place(step.Index, field), step.Index, field, detail);
}
