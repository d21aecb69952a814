using KitchenFling.Game.Screens;
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime.Input;

namespace KitchenFling.Game.Run;

/// <summary>
/// Taps the centre of the interface element named <see cref="Target"/> (where it is laid out when the step is due):
/// the pointer goes down there for one frame and comes up at the same place. A name that no interface element has
/// is reported and the step is skipped.
/// </summary>
public sealed class TapStep(double time, int index, string target) : ScriptStep(time, index)
{
    public string Target { get; } = target;

    public override string Type => "tap";

    public override void CheckOrder(ScriptOrderCheck check)
    {
        if (check.IsDown)
        {
            check.Fail(this, "type", $"\"tap\" while the pointer is down (pressed by step [{check.LastDownIndex}], no \"up\" since)");
        }
    }

    public override void Start(ScriptReplayContext replay)
    {
        if (!ScreenTaps.TryGetCentre(replay.Scene, Target, out var centre))
        {
            Log.Warning($"Script step {Index}: \"tap\" on \"{Target}\" skipped: no interface element has that name.");
            return;
        }

        var at = replay.FromScreenPixels(centre);
        replay.Press(at);
        replay.Release(at);
    }
}
