using KitchenFling.Game.Run;
using Tovenrik.MarketingSDK;
using Tovenrik.Runtime.Storage;
using Tovenrik.Runtime;

namespace KitchenFling.Tools.Integration;

/// <summary>
/// The --check-integration run: loads "MarketingSettings" as the game would (the data folder's copy wins over the
/// shipped file), runs every integration check of the loaded modules and prints each with its verdict.
/// </summary>
public static class IntegrationCheckRun
{
    /// <summary>Prints the report to <paramref name="output"/> (<paramref name="dataDir"/>: the --data-dir option, or null); returns 1 when a check found an error, else 0.</summary>
    public static int Run(string? dataDir, TextWriter output, TextWriter? error = null)
    {
        ArgumentNullException.ThrowIfNull(output);

        // The adapters' checks and the game's remote-value classes live in modules nothing else has loaded yet.
        GenericUtilities.RegisterModule(typeof(Tovenrik.MarketingSDK.Dummy.DummySDKPlatformSet).Assembly);
        GenericUtilities.RegisterModule(typeof(KitchenFling.Game.Flow.GameManager).Assembly);
        // A host of its own, whose asset override folder is the data folder's, as the game's.
        var host = new HostContext(output, error ?? Console.Error)
        {
            AssetOverrideFolder = Path.Combine(DataPaths.Resolve(GameProduct.Settings, dataDir), "settings"),
        };
        using var current = host.Enter();
        var (report, exit) = IntegrationChecker.RunReport();
        output.Write(report);
        return exit;
    }
}
