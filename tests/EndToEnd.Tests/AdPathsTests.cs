/*
 * Runs the built program once as a child process on a data folder made for the test, plays a level
 * by script until an interstitial ad has been shown and closed, and then reads what was recorded.
 * Two sources are checked: the JSON lines on standard output and one .jsonl file per service in
 * the data folder. Run starts the process and collects its exit code and both streams; everything
 * else happens in the single test, which removes its folder at the end.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;

namespace KitchenFling.EndToEnd.Tests;

/// <summary>
/// The real program, headless, with the shipped settings' ad-event mode on: the placeholder ads report as a mediated
/// platform would, and every record the game makes at the services' stand-ins must pass them.
/// </summary>
public sealed class AdPathsTests
{
    /// <summary>
    /// The order follows the game's screens: start, one level drag from left to right at half
    /// height, leave the result, close the ad, start again. A tap names its target, so these names
    /// must match the game's own buttons.
    /// </summary>
    private const string Script = """
        [
          {"t": 3.6, "type": "tap", "target": "StartButton"},
          {"t": 4.3, "type": "down", "x": 0.2341, "y": 0.5},
          {"t": 4.4, "type": "move", "x": 0.5, "y": 0.5},
          {"t": 4.5, "type": "up", "x": 0.7659, "y": 0.5},
          {"t": 12, "type": "tap", "target": "DoneButton"},
          {"t": 13, "type": "tap", "target": "InterstitialCloseButton"},
          {"t": 14, "type": "tap", "target": "StartButton"}
        ]
        """;

    [Fact]
    public async Task InTheAdEventModeEveryAdAndAttributionRecordPassesItsStandIn()
    {
        var root = Directory.CreateTempSubdirectory("kf-adpaths-");
        try
        {
            var data = Path.Combine(root.FullName, "data");
            Directory.CreateDirectory(Path.Combine(data, "settings"));
            var shipped = File.ReadAllText(Path.Combine(Path.GetDirectoryName(AppProcess.ProgramPath)!, "resources", "settings", "MarketingSettings.json"));
            // Replace does nothing when the text is not found, so this check stops the test from
            // quietly running with the mode still off.
            Assert.Contains("\"ReportDummyAdEvents\": false", shipped, StringComparison.Ordinal);
            File.WriteAllText(Path.Combine(data, "settings", "MarketingSettings.json"), shipped.Replace("\"ReportDummyAdEvents\": false", "\"ReportDummyAdEvents\": true", StringComparison.Ordinal));
            // Serves a cooldown of 0 for interstitials as a remote value, after half a second's
            // delay.
            File.WriteAllText(Path.Combine(data, "remote-config.json"), """{ "latencySeconds": 0.5, "mode": "ok", "values": { "InterstitialCooldown": 0 } }""");
            var script = Path.Combine(root.FullName, "script.json");
            File.WriteAllText(script, Script);

            var (code, output, errors) = await Run("--headless", "--data-dir", data, "--level", "0", "--script", script, "--frames", "1200");
            Assert.True(code == 0, $"exit {code}\n{errors}");
            // Checked first, because the ad records below can exist only if an ad was really
            // shown.
            Assert.Contains("\"format\": \"interstitial\", \"result\": \"shown\"", output, StringComparison.Ordinal);

            // Every event line is one JSON object; the analytics lines carry their parameters as an object, and the
            // level events the level's stable id.
            var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith('{')).Select(l => JsonNode.Parse(l)!.AsObject()).ToList();
            var analytics = lines.Where(l => (string?)l["event"] == "analytics").ToList();
            Assert.NotEmpty(analytics);
            Assert.All(analytics, l => Assert.IsType<JsonObject>(l["params"]));
            var level = analytics.First(l => (string?)l["name"] == "LevelEvent");
            // The id is the level file's name without its extension, a point and eight lower-case
            // hex digits; only the form of the digits is checked.
            Assert.Matches("^01-first-cut\\.[0-9a-f]{8}$", (string?)level["params"]!["LevelID"]);

            var records = new Dictionary<string, List<JsonObject>>();
            foreach (var service in new[] { "firebase-analytics", "facebook", "gameanalytics", "appsflyer" })
            {
                var file = Path.Combine(data, "services", service + ".jsonl");
                // A service that wrote no file makes this throw, so each of the four must have
                // recorded something to a file.
                records[service] = File.ReadAllLines(file).Select(l => JsonNode.Parse(l)!.AsObject()).ToList();
                var refused = records[service].Where(r => (string?)r["op"] == "error").Select(r => r.ToJsonString()).ToList();
                Assert.True(refused.Count == 0, service + " refused:\n" + string.Join('\n', refused));
                Assert.All(records[service], r =>
                {
                    Assert.NotNull((string?)r["utc"]);
                    Assert.Equal(32, ((string?)r["session"])!.Length);
                    Assert.Equal(32, ((string?)r["install"])!.Length);
                });
            }

            // Joins one field of all matching records with commas. The checks on it are substring
            // matches, so a longer name containing the expected one would pass too.
            string Names(string service, string op, string field) => string.Join(",", records[service].Where(r => (string?)r["op"] == op).Select(r => (string?)r[field]));
            Assert.Contains("InterstitialAdShown", Names("firebase-analytics", "logEvent", "name"), StringComparison.Ordinal);
            Assert.Contains("InterstitialAdImpression", Names("firebase-analytics", "logEvent", "name"), StringComparison.Ordinal);
            Assert.Contains("InterstitialAdImpression", Names("facebook", "logAppEvent", "name"), StringComparison.Ordinal);
            Assert.Contains(records["gameanalytics"], r => (string?)r["op"] == "adEvent" && (string?)r["actionName"] == "Show" && (string?)r["adTypeName"] == "Interstitial");
            var sent = Names("appsflyer", "sendEvent", "name");
            Assert.Contains("tv_inter_imp", sent, StringComparison.Ordinal);
            Assert.Contains("ad_revenue_placeholder_inter", sent, StringComparison.Ordinal);
            // Not every record has values, hence the null-conditional access; the revenue is
            // compared as text, with its five decimals.
            Assert.Contains(records["appsflyer"], r => (string?)r["op"] == "sendEvent" && (string?)r["values"]?["af_revenue"] == "0.00000");
        }
        finally
        {
            // Runs after a failed assertion as well, so the data folder is gone by then and the
            // assertion messages have to carry the details.
            root.Delete(true);
        }
    }

    private static async Task<(int Code, string Output, string Errors)> Run(params string[] args)
    {
        // The program is a .dll, so dotnet is the process and the program's path its first
        // argument. Redirecting the streams requires UseShellExecute to be false.
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(AppProcess.ProgramPath);
        foreach (var a in args)
        {
            // ArgumentList does the quoting, so a temporary path with spaces stays one argument.
            psi.ArgumentList.Add(a);
        }

        using var process = Process.Start(psi)!;
        // Both reads start before the wait. If a pipe were left unread, the child would block once
        // it was full and would never exit.
        var stdout = process.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
        var stderr = process.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        using var cancel = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        // After two minutes this throws instead of returning, so a program that hangs fails the
        // test. ExitCode can be read only once the process has ended.
        await process.WaitForExitAsync(cancel.Token);
        return (process.ExitCode, await stdout, await stderr);
    }
}
