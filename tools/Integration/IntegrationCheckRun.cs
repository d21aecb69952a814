using KitchenFling.Game.Run;
using Tovenrik.MarketingSDK;
using Tovenrik.Runtime.Assets;
using Tovenrik.Runtime.Storage;

namespace KitchenFling.Tools.Integration;

/// <summary>
/// The --check-integration run: loads "MarketingSettings" as the game would (the data folder's copy wins over the
/// shipped file), runs every integration check of the loaded modules and prints each with its verdict.
/// </summary>
public static class IntegrationCheckRun
{
    /// <summary>Prints the report to <paramref name="output"/> (<paramref name="dataDir"/>: the --data-dir option, or null); returns 1 when a check found an error, else 0.</summary>
    public static int Run(string? dataDir, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);

        // The adapters' checks and the game's remote-value classes live in modules nothing else has loaded yet.
        GenericUtilities.RegisterModule(typeof(Tovenrik.MarketingSDK.Dummy.DummySDKPlatformSet).Assembly);
        GenericUtilities.RegisterModule(typeof(KitchenFling.Game.Flow.GameManager).Assembly);
        var previous = SettingsAssets.OverrideRoot;
        try
        {
            SettingsAssets.OverrideRoot = Path.Combine(DataPaths.Resolve(GameProduct.Settings, dataDir), "settings");
            var (report, exit) = IntegrationChecker.RunReport();
            output.Write(report);
            return exit;
        }
        finally
        {
            SettingsAssets.OverrideRoot = previous;
        }
    }
}
