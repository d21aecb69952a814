using KitchenFling.Engine;

namespace KitchenFling.Game;

/// <summary>The haptic output the game plays through: one global switch and the success and failure patterns.</summary>
public interface IHapticOutput
{
    /// <summary>Global switch: while false, every pattern is silent.</summary>
    bool HapticsEnabled { get; set; }

    /// <summary>Plays the success pattern (silent while switched off).</summary>
    void PlaySuccess();

    /// <summary>Plays the failure pattern (silent while switched off).</summary>
    void PlayFailure();
}

/// <summary>
/// Haptic output of a scene with no device vibration (headless runs and desktop builds without the haptics layer):
/// it keeps the switch and counts the patterns that would have played.
/// </summary>
public sealed class CountingHaptics : IHapticOutput
{
    /// <inheritdoc />
    public bool HapticsEnabled { get; set; } = true;

    /// <summary>Times the switch was written.</summary>
    public int SwitchWrites { get; private set; }

    /// <summary>Success patterns played while switched on.</summary>
    public int SuccessPlayed { get; private set; }

    /// <summary>Failure patterns played while switched on.</summary>
    public int FailurePlayed { get; private set; }

    bool IHapticOutput.HapticsEnabled
    {
        get => HapticsEnabled;
        set
        {
            SwitchWrites++;
            HapticsEnabled = value;
        }
    }

    /// <inheritdoc />
    public void PlaySuccess()
    {
        if (HapticsEnabled)
        {
            SuccessPlayed++;
        }
    }

    /// <inheritdoc />
    public void PlayFailure()
    {
        if (HapticsEnabled)
        {
            FailurePlayed++;
        }
    }
}

/// <summary>Finds the haptic output of a scene.</summary>
public static class GameHaptics
{
    /// <summary>The scene's haptic output; a <see cref="CountingHaptics"/> unless one was set with <see cref="Scene.SetService{T}"/>.</summary>
    public static IHapticOutput Of(Scene scene) => scene.GetService<IHapticOutput>(static _ => new CountingHaptics());
}

/// <summary>A frame-rate test: measures the average frame rate against a minimum and reports a verdict.</summary>
public interface IFrameRateTest
{
    /// <summary>Starts the test against <paramref name="minRequiredFps"/>; a duration of 0 seconds means it does not stop by itself.</summary>
    void Initialize(int minRequiredFps, double testDurationSeconds);

    /// <summary>Raised with the verdict (true = passed) when the test ends.</summary>
    event Action<bool>? OnTestFinished;
}

/// <summary>Panel-visibility events of the developer overlay (true while its panel is shown).</summary>
public interface IDebugOverlayEvents
{
    /// <summary>Raised with true when the overlay's panel opens and false when it closes.</summary>
    event Action<bool>? PanelVisibilityChanged;
}
