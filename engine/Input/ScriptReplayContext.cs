using System.Numerics;

namespace Tovenrik.Runtime.Input;

/// <summary>
/// What a script step can do when its time comes: queue pointer actions. Positions are normalised screen
/// coordinates (0..1 each, origin bottom left, y up). Actions run in order, at most one press or release per
/// frame (a press and a release in one frame would never be seen), so a step that presses and releases (a tap)
/// is down for one frame.
/// </summary>
public sealed class ScriptReplayContext
{
    private readonly Queue<Action> _queue = new();
    private readonly double _startAt;

    internal ScriptReplayContext(Scene scene, double startAt = 0)
    {
        Scene = scene;
        _startAt = startAt;
    }

    public Scene Scene { get; }

    /// <summary>The step being started.</summary>
    public ScriptStep? CurrentStep { get; internal set; }

    /// <summary>Whether the pointer is down once every queued action has run.</summary>
    public bool WillBeDown { get; private set; }

    /// <summary>The pointer's normalised position once every queued action has run.</summary>
    public Vector2 WillBeAt { get; private set; }

    internal int Pending => _queue.Count;

    /// <summary>Presses the pointer at a normalised position.</summary>
    public void Press(Vector2 normalised)
    {
        var t = StepTime;
        WillBeDown = true;
        WillBeAt = normalised;
        _queue.Enqueue(new Action(ActionKind.Press, normalised, t));
    }

    /// <summary>Moves the pointer (down or not) to a normalised position.</summary>
    public void MoveTo(Vector2 normalised)
    {
        WillBeAt = normalised;
        _queue.Enqueue(new Action(ActionKind.Move, normalised, StepTime));
    }

    /// <summary>Releases the pointer, at a normalised position or where it is.</summary>
    public void Release(Vector2? normalised = null)
    {
        WillBeDown = false;
        WillBeAt = normalised ?? WillBeAt;
        _queue.Enqueue(new Action(ActionKind.Release, WillBeAt, StepTime));
    }

    /// <summary>Shares of this scene's screen (0..1, origin bottom left, y up) from screen pixels (origin bottom left, y up).</summary>
    public Vector2 FromScreenPixels(Vector2 pixels) => Scene.Screen.ScreenToShare(pixels);

    /// <summary>The time of the step being started, or now, on the script's clock.</summary>
    private double StepTime => CurrentStep?.Time ?? (Scene.Time.UnscaledTotalTime - _startAt);

    internal bool TryPeek(out Action action) => _queue.TryPeek(out action);

    internal void Dequeue() => _queue.Dequeue();

    internal enum ActionKind
    {
        Press,
        Move,
        Release,
    }

    internal readonly record struct Action(ActionKind Kind, Vector2 Position, double Time);
}
