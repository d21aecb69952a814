/*
 * Kinds of pointer step; while pressed, `ScriptedInput` glides only towards a `Move`.
 */
namespace Tovenrik.Runtime.Input;

public enum PointerStepKind
{
    Down,
    Move,
    Up,
}
