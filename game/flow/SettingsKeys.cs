namespace KitchenFling.Game.Flow;

/// <summary>Names of the settings-store keys the game manager owns.</summary>
public static class SettingsKeys
{
    /// <summary>Integer: 1 = haptic feedback on; any other value reads as off. Default 1.</summary>
    public const string IsVibrationEnabled = "IsVibrationEnabled";

    /// <summary>Integer: 1 = sound effects on; any other value reads as off. Default 1.</summary>
    public const string IsSoundEnabled = "IsSoundEnabled";

    /// <summary>
    /// Integer: 1 = gentler motion (no camera shake or screen-wide flashes, smaller interface bounces); any other
    /// value reads as off. Default 0.
    /// </summary>
    public const string IsReducedMotionEnabled = "IsReducedMotionEnabled";

    /// <summary>Integer: coins collected over all runs. Default 0.</summary>
    public const string TotalCurrency = "TotalCurrency";
}
