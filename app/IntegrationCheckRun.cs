using KitchenFling.Engine;
using Tovenrik.MarketingSDK;

namespace KitchenFling.App;

/// <summary>
/// The --check-integration run: loads "MarketingSettings" as the game would (the data folder's copy wins over the
/// shipped file), runs every integration check of the loaded modules and prints each with its verdict.
/// </summary>
public static class IntegrationCheckRun
{
    /// <summary>Prints the report to <paramref name="output"/>; returns 1 when a check found an error, else 0.</summary>
    public static int Run(AppOptions options, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);

        // The adapters' checks and the game's remote-value classes live in modules nothing else has loaded yet.
        GenericUtilities.RegisterModule(typeof(Tovenrik.MarketingSDK.Dummy.DummySDKPlatformSet).Assembly);
        GenericUtilities.RegisterModule(typeof(KitchenFling.Game.GameManager).Assembly);
        var previous = SettingsAssets.OverrideRoot;
        try
        {
            SettingsAssets.OverrideRoot = Path.Combine(DataPaths.Resolve(AppHost.Product, options.DataDir), "settings");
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
