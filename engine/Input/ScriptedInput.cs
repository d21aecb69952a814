using System.Numerics;
using Tovenrik.Runtime.Platform;

namespace Tovenrik.Runtime.Input;

/// <summary>
/// Replays an <see cref="InputScript"/> as touches: each frame, before the raw input is read, it sets the scene's
/// <see cref="RawInput"/> mouse (left button = touch 0) from the script. A step is due in the first frame whose
/// unscaled time since the scene started (<see cref="FrameTime.UnscaledTotalTime"/>, after the frame's clock advanced)
/// has reached the step's "t" (to within a microsecond, so frame sums such as 60 × 1/60 meet whole seconds), or,
/// for a script started later, the unscaled time since its start.
/// </summary>
/// <remarks>
/// While the pointer is down and the next step is a "move", the position moves in a straight line from the last
/// step's position to the move's, in proportion to the time between the two steps, so a drag moves every frame.
/// At most one press or release happens per frame; actions queued behind it wait for the next frame.
/// While the script runs it owns the mouse: the platform's mouse and real touches are replaced, and a window
/// without focus does not cancel the scripted touch.
/// Once every step has run and the pointer is up, it leaves the raw input alone.
/// </remarks>
public sealed class ScriptedInput : IRawInputSource
{
    private const double DueTolerance = 1e-6;

    private readonly ScriptReplayContext _context;
    private readonly double _startAt;
    private int _next;
    private bool _down;
    private Vector2 _position;
    private double _anchorTime;
    private Vector2 _anchorPosition;

    /// <param name="scene">The scene whose input the script drives.</param>
    /// <param name="script">The script.</param>
    /// <param name="startAt">When the script's time 0 is, seconds of the scene's unscaled time (0: when the scene started).</param>
    public ScriptedInput(Scene scene, InputScript script, double startAt = 0)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(script);
        Script = script;
        _startAt = startAt;
        _context = new ScriptReplayContext(scene, startAt);
    }

    /// <summary>
    /// Makes <paramref name="script"/> the scene's input: installs the input reader if needed and feeds it. Its
    /// times count from <paramref name="startAt"/> (seconds of the scene's unscaled time).
    /// </summary>
    public static ScriptedInput Install(Scene scene, InputScript script, double startAt = 0)
    {
        var replay = new ScriptedInput(scene, script, startAt);
        InputReader.Of(scene).RawSource = replay;
        return replay;
    }

    public InputScript Script { get; }

    /// <summary>Steps started so far.</summary>
    public int StepsStarted => _next;

    /// <summary>True once every step has run and no action is waiting.</summary>
    public bool IsFinished => _next >= Script.Steps.Count && _context.Pending == 0;

    /// <summary>Whether the scripted pointer is down in the current frame.</summary>
    public bool IsDown => _down;

    /// <summary>The scripted pointer's position in the current frame, as shares of the screen (0..1, origin bottom left, y up).</summary>
    public Vector2 Position => _position;

    /// <summary>True in the frames the script drives the pointer (up to and including its last release): window focus does not cancel its touches.</summary>
    public bool OwnsPointer { get; private set; }

    /// <summary>Raised when a step starts (in the frame it is due).</summary>
    public event Action<ScriptStep>? StepStarted;

    /// <inheritdoc />
    public void Fill(Scene scene, RawInput raw)
    {
        var wasActive = !IsFinished || _down;

        // On the script's own clock.
        var now = scene.Time.UnscaledTotalTime - _startAt;
        var steps = Script.Steps;
        while (_next < steps.Count && steps[_next].Time <= now + DueTolerance)
        {
            var step = steps[_next++];
            _context.CurrentStep = step;
            step.Start(_context);
            _context.CurrentStep = null;
            StepStarted?.Invoke(step);
        }

        var buttonChanged = false;
        while (_context.TryPeek(out var a))
        {
            if (a.Kind != ScriptReplayContext.ActionKind.Move)
            {
                if (buttonChanged)
                {
                    break;
                }

                buttonChanged = true;
                _down = a.Kind == ScriptReplayContext.ActionKind.Press;
            }

            _position = a.Position;
            _anchorPosition = a.Position;
            _anchorTime = a.Time;
            _context.Dequeue();
        }

        if (_down && _context.Pending == 0 && _next < steps.Count && steps[_next] is PointerStep { Kind: PointerStepKind.Move, Position: { } target } move &&
            move.Time > _anchorTime)
        {
            var k = (float)Math.Clamp((now - _anchorTime) / (move.Time - _anchorTime), 0, 1);
            _position = Vector2.Lerp(_anchorPosition, target, k);
        }

        OwnsPointer = wasActive;
        if (!wasActive)
        {
            return;
        }

        raw.Touches.Clear();
        raw.MouseInsideWindow = true;
        raw.MouseLeftDown = _down;
        raw.MousePosition = scene.Screen.ScreenToWindow(scene.Screen.ShareToScreen(_position));
    }
}
