/*
 * Carries one pointer action of an input script through two stages. While parsing, CheckOrder runs
 * once per step in script order and tracks the pointer's up or down state in the check object the
 * steps share; at replay, Start turns the step into a press, move or release on the replay
 * context.
 */
using System.Numerics;

namespace Tovenrik.Runtime.Input;

/// <summary>The built-in steps: "down" presses the pointer, "move" moves it while down, "up" releases it.</summary>
public sealed class PointerStep : ScriptStep
{
    /// <summary>
    /// A down or move needs a non-null position, because Start reads its value unconditionally; the
    /// parser's RequirePosition supplies it.
    /// </summary>
    public PointerStep(double time, int index, PointerStepKind kind, Vector2? position)
        : base(time, index)
    {
        Kind = kind;
        Position = position;
    }

    public PointerStepKind Kind { get; }

    /// <summary>Normalised screen position (0..1 each, origin bottom left, y up); null for an "up" where the pointer is.</summary>
    public Vector2? Position { get; }

    public override string Type => Kind switch
    {
        PointerStepKind.Down => "down",
        PointerStepKind.Move => "move",
        _ => "up",
    };

    public override void CheckOrder(ScriptOrderCheck check)
    {
        switch (Kind)
        {
            // The guarded case must precede the plain one: with a down at step 0 and another at
            // step 1, the second fails naming step [0].
            case PointerStepKind.Down when check.IsDown:
                check.Fail(this, "type", $"\"down\" while the pointer is already down (pressed by step [{check.LastDownIndex}], no \"up\" since)");
                break;
            case PointerStepKind.Down:
                check.IsDown = true;
                check.LastDownIndex = Index;
                break;
            case PointerStepKind.Move when !check.IsDown:
                check.Fail(this, "type", "\"move\" while the pointer is up (a \"down\" must come first)");
                break;
            case PointerStepKind.Up when !check.IsDown:
                check.Fail(this, "type", "\"up\" while the pointer is up (a \"down\" must come first)");
                break;
            case PointerStepKind.Up:
                check.IsDown = false;
                break;
        }
    }

    public override void Start(ScriptReplayContext replay)
    {
        switch (Kind)
        {
            case PointerStepKind.Down:
                replay.Press(Position!.Value);
                break;
            case PointerStepKind.Move:
                replay.MoveTo(Position!.Value);
                break;
            default:
                // Null passes through when the script gave neither x nor y.
                replay.Release(Position);
                break;
        }
    }
}
