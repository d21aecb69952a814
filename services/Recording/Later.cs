using System.Collections;
using Tovenrik.Runtime;

namespace Tovenrik.Services.Recording;

/// <summary>Runs the end of stand-in operations later on the host's clocks.</summary>
internal static class Later
{
    /// <summary>Calls <paramref name="then"/> after <paramref name="frames"/> frames (at least one).</summary>
    public static void Frames(Component host, int frames, Action then) => host.StartRoutine(AfterFrames(Math.Max(1, frames), then));

    /// <summary>Calls <paramref name="then"/> after <paramref name="seconds"/> of unscaled time (a network answer does not wait for the game's time scale); one frame at least.</summary>
    public static void Seconds(Component host, float seconds, Action then) => host.StartRoutine(AfterSeconds(seconds, then));

    private static IEnumerator AfterFrames(int frames, Action then)
    {
        yield return new WaitFrames(frames);
        then();
    }

    private static IEnumerator AfterSeconds(float seconds, Action then)
    {
        yield return new WaitSecondsUnscaled(Math.Max(0f, seconds));
        then();
    }
}
