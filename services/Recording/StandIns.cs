
using Tovenrik.Services.AppsFlyer;
using Tovenrik.Services.ConsentRegion;
using Tovenrik.Services.Facebook;
using Tovenrik.Services.Firebase;
using Tovenrik.Services.GameAnalytics;

namespace Tovenrik.Services.Recording;

/// <summary>The stand-in services as a whole.</summary>
public static class StandIns
{
    /// <summary>
    /// Back to a fresh process for every stand-in: nothing initialised, default switches, no in-memory records. A
    /// program that starts several games in one process (tests, soak runs) calls it before each; files are kept.
    /// </summary>
    public static void ResetAll()
    {
        FirebaseApp.Reset();
        FacebookService.Reset();
        GameAnalyticsService.Reset();
        AppsFlyerService.Reset();
        ConsentRegionService.Reset();
        ServiceRecords.Reset();
    }
}
