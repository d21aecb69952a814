using System.Globalization;

namespace Tovenrik.Runtime.Diagnostics;

/// <summary>The program's state in one line for exception reports: what the running mode says of itself, and the frame.</summary>
public static class CrashState
{
    /// <summary>Sets what <see cref="Describe"/> says of <paramref name="scene"/> (for a game: its level and state).</summary>
    public static void Set(Scene scene, Func<string> describe) => scene.SetService(new Describer(describe));

    /// <summary>The state of <paramref name="scene"/>, for example "level 3, state Gameplay, frame 812".</summary>
    public static string Describe(Scene scene)
    {
        var frame = string.Create(CultureInfo.InvariantCulture, $"frame {scene.Time.FrameCount}");
        return scene.FindService<Describer>() is { } d ? $"{d.Describe()}, {frame}" : frame;
    }

    private sealed record Describer(Func<string> Describe);
}
