using CoinJar;
using Tovenrik.MarketingSDK;
using Tovenrik.Runtime.Hosting;
using Tovenrik.Runtime.Platform;

// Coin Jar: tap the jar to drop coins in before the time runs out. The best round is saved; each round's coins go to
// analytics through the marketing library's placeholders.
//
//   dotnet run                       in a window
//   dotnet run -- --headless         the game plays one round by itself, prints its result and ends
//   dotnet run -- --data-dir DIR     keep the save, the log and crash reports in DIR
//   dotnet run -- --frames N --screenshot FILE    stop after N frames and save the window as a PNG
var headless = args.Contains("--headless");
string? Value(string option) => Array.IndexOf(args, option) is var at and >= 0 && at + 1 < args.Length ? args[at + 1] : null;

// The placeholder platforms the settings name live in the adapters' assembly: make it known to the library.
GenericUtilities.RegisterModule(typeof(Tovenrik.MarketingSDK.Dummy.DummySDKPlatformSet).Assembly);

return ProgramHost.Run(
    new HostOptions
    {
        Product = new HostSettings("Coin Jar", "coin-jar", "COINJAR_DATA_DIR", "Coin Jar"),
        Headless = headless,
        DataDir = Value("--data-dir"),
        Frames = int.TryParse(Value("--frames"), out var frames) && frames > 0 ? frames : null,
        Screenshot = Value("--screenshot"),
        NoDisplayHint = "To play without a window, run with --headless.",
    },
    (scene, run) =>
    {
        CoinJarGame.Build(scene, autoplay: headless);
        return null;
    });
