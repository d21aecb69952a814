using System.Numerics;
using Tovenrik.Runtime.Platform;

namespace Tovenrik.Runtime.Input;

/// <summary>
/// Replays an <see cref="InputScript"/> as touches: each frame, before the raw input is read, it sets the scene's
/// <see cref="RawInput"/> mouse (left button = touch 0) from the script. A step is due in the first frame whose
/// unscaled time since the scene started (<see cref="FrameTime.UnscaledTotalTime"/>, after the frame's clock advanced)
/// has reached the step's "t" (to within a microsecond, so frame sums such as 60 × 1/60 meet whole seconds).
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

    private readonly ScriptReplayContext context;
    private int next;
    private bool down;
    private Vector2 position;
    private double anchorTime;
    private Vector2 anchorPosition;

    public ScriptedInput(Scene scene, InputScript script)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(script);
        Script = script;
        context = new ScriptReplayContext(scene);
    }

    /// <summary>Makes <paramref name="script"/> the scene's input: installs the input reader if needed and feeds it.</summary>
    public static ScriptedInput Install(Scene scene, InputScript script)
    {
        var replay = new ScriptedInput(scene, script);
        InputReader.Of(scene).RawSource = replay;
        return replay;
    }

    public InputScript Script { get; }

    /// <summary>Steps started so far.</summary>
    public int StepsStarted => next;

    /// <summary>True once every step has run and no action is waiting.</summary>
    public bool IsFinished => next >= Script.Steps.Count && context.Pending == 0;

    /// <summary>Whether the scripted pointer is down in the current frame.</summary>
    public bool IsDown => down;

    /// <summary>The scripted pointer's normalised position in the current frame.</summary>
    public Vector2 Position => position;

    /// <summary>True in the frames the script drives the pointer (up to and including its last release): window focus does not cancel its touches.</summary>
    public bool OwnsPointer { get; private set; }

    /// <summary>Raised when a step starts (in the frame it is due).</summary>
    public event Action<ScriptStep>? StepStarted;

    /// <inheritdoc />
    public void Fill(Scene scene, RawInput raw)
    {
        var wasActive = !IsFinished || down;
        var now = scene.Time.UnscaledTotalTime;
        var steps = Script.Steps;
        while (next < steps.Count && steps[next].Time <= now + DueTolerance)
        {
            var step = steps[next++];
            context.CurrentStep = step;
            step.Start(context);
            context.CurrentStep = null;
            StepStarted?.Invoke(step);
        }

        var buttonChanged = false;
        while (context.TryPeek(out var a))
        {
            if (a.Kind != ScriptReplayContext.ActionKind.Move)
            {
                if (buttonChanged)
                {
                    break;
                }

                buttonChanged = true;
                down = a.Kind == ScriptReplayContext.ActionKind.Press;
            }

            position = a.Position;
            anchorPosition = a.Position;
            anchorTime = a.Time;
            context.Dequeue();
        }

        if (down && context.Pending == 0 && next < steps.Count && steps[next] is PointerStep { Kind: PointerStepKind.Move, Position: { } target } move &&
            move.Time > anchorTime)
        {
            var k = (float)Math.Clamp((now - anchorTime) / (move.Time - anchorTime), 0, 1);
            position = Vector2.Lerp(anchorPosition, target, k);
        }

        OwnsPointer = wasActive;
        if (!wasActive)
        {
            return;
        }

        var w = Math.Max(1, scene.Screen.Width);
        var h = Math.Max(1, scene.Screen.Height);
        raw.Touches.Clear();
        raw.MouseInsideWindow = true;
        raw.MouseLeftDown = down;
        raw.MousePosition = new Vector2(position.X * w, (1f - position.Y) * h);
    }
}
