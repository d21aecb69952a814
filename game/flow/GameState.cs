namespace KitchenFling.Game.Flow;

/// <summary>The game's top-level state.</summary>
public enum GameState
{
    /// <summary>Before the game manager's first frame.</summary>
    None = 0,

    /// <summary>The loading screen is up.</summary>
    Loading = 1,

    /// <summary>The level is built and waits for the player to start it.</summary>
    Menu = 2,

    /// <summary>A level run is in progress.</summary>
    Gameplay = 3,

    /// <summary>The run was won.</summary>
    FinishSuccess = 4,

    /// <summary>The run was lost.</summary>
    FinishFail = 5,
}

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

/// <summary>
/// The game's remotely configurable values. The remote configuration may overwrite these fields while the game is
/// loading; otherwise they keep their defaults.
/// </summary>
[Tovenrik.MarketingSDK.RemoteConfigDefinitionClass]
public static class RemoteConfigs
{
    /// <summary>Frames per second the game asks for once loading is over.</summary>
    public static int TargetFrameRate = 60;

    /// <summary>Lowest average frame rate (frames per second) the frame-rate test accepts.</summary>
    public static int PerformanceMinFPS = 40;
}
