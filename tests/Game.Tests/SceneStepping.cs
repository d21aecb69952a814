using KitchenFling.Engine;

namespace KitchenFling.Game.Tests;

/// <summary>Frame stepping shared by the test games: each frame starts the raw input's new frame, then ticks.</summary>
internal static class SceneStepping
{
    public static void Step(Scene scene, double frame, int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            scene.RawInput.NextFrame();
            scene.Tick(frame);
        }
    }

    /// <summary>Steps until <paramref name="until"/> holds, at most <paramref name="maxSeconds"/> of game time; false on time-out.</summary>
    public static bool StepUntil(Scene scene, double frame, Func<bool> until, double maxSeconds)
    {
        var frames = (int)(maxSeconds / frame);
        for (var i = 0; i < frames; i++)
        {
            if (until())
            {
                return true;
            }

            Step(scene, frame);
        }

        return until();
    }
}
