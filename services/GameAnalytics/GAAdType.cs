/*
 * Supplies the numbers that ad event records carry as adType.
 */
namespace Tovenrik.Services.GameAnalytics;

/// <summary>Ad type codes.</summary>
public enum GAAdType
{
    /// <summary>
    /// AdError refuses this value, so the event is dropped.
    /// </summary>
    Undefined = 0,
    RewardedVideo = 2,
    Interstitial = 4,
    Banner = 6,
}
