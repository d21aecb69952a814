namespace KitchenFling.Game.Flow;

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
