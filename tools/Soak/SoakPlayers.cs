using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using KitchenFling.Game.Flow;
using KitchenFling.Tools.Levels;
using KitchenFling.Tools.Progress;
using Tovenrik.Runtime.Assets;
using Tovenrik.Runtime.Storage;
using Tovenrik.Runtime;
using Tovenrik.Services.Recording;

namespace KitchenFling.Tools.Soak;

/// <summary>
/// <c>--soak N --player-folders DIR</c>: N simulated players, each a new install with its own data folder
/// <c>DIR/player-00001</c>, ... (its settings store and the services' records, as a player's export holds them), so
/// the makers' report can be tried on many players. Each player plays one to six sessions (a new start of the game,
/// a new session id, its clock days or hours after the last) of 4 to 20 runs each with the soak's random input, and
/// keeps its progress between them. A player's folder also gets a settings override that makes the placeholder ads
/// report their events as an ad network does ("ReportDummyAdEvents"), so its records count the interstitials shown.
/// Each player plays from its own seed (the soak's seed and its number), so a folder's play does not depend on how
/// the players were shared out: the program plays them in parallel child processes, a few players each.
/// </summary>
public static class SoakPlayers
{
    /// <summary>Start of each player folder's name; the number follows with five digits.</summary>
    public const string FolderPrefix = "player-";

    /// <summary>Most sessions a player plays.</summary>
    public const int MaxSessions = 6;

    /// <summary>Fewest runs of a session.</summary>
    public const int MinSessionRuns = 4;

    /// <summary>Most runs of a session.</summary>
    public const int MaxSessionRuns = 20;

    // The first line a child prints for each player it finished, and the line of its result.
    private const string PlayerDoneLine = "soak-player-done ";
    private const string ResultLine = "soak-result ";

    /// <summary>The folder name of player <paramref name="number"/> (from 1).</summary>
    public static string FolderName(int number) => FolderPrefix + number.ToString("00000", CultureInfo.InvariantCulture);

    /// <summary>
    /// Plays <paramref name="players"/> players into <paramref name="root"/> and prints the soak's report; 1 when a fault
    /// was found, 2 when the folder cannot be used. With <paramref name="firstPlayer"/> this is a child of the program:
    /// it plays the players numbered from there in this process and prints machine lines for its parent.
    /// </summary>
    public static int Run(int players, int seed, string root, TextWriter output, int? firstPlayer = null, string? levelsFolder = null, TimeProvider? clock = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(output);
        var entries = LevelCatalog.ReadFolder(levelsFolder ?? LevelCatalog.DefaultFolder);
        var templates = LevelCatalog.Templates(entries);
        if (templates.Count == 0)
        {
            output.WriteLine("error: no playable level");
            return 1;
        }

        if (firstPlayer is { } first)
        {
            return RunChild(players, first, seed, root, entries, templates, output);
        }

        if (CheckRoot(root, players) is { } problem)
        {
            output.WriteLine("error: " + problem);
            return 2;
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"soak: {players} players, seed {seed}, {templates.Count} levels, each player 1 to {MaxSessions} sessions of {MinSessionRuns} to {MaxSessionRuns} runs; records in {Path.Combine(root, FolderName(1))} ... {FolderName(players)}"));
        var bar = ProgressBar.For(output, "soak", players, "players", clock);
        var self = levelsFolder is null && players > 1 ? LevelChecks.SelfCommand() : null;
        SoakResult? total;
        var errors = new List<string>();
        if (self is { } command)
        {
            total = RunChildren(command, players, seed, root, bar, errors);
        }
        else
        {
            total = null;
            var runs = 0;
            for (var i = 1; i <= players; i++)
            {
                var r = PlayOne(i, seed, root, entries, templates);
                runs += r.Runs;
                total = total is null ? r : total.Add(r);
                bar.Report(i, string.Create(CultureInfo.InvariantCulture, $"{runs} runs"));
            }
        }

        bar.Finish();
        foreach (var e in errors)
        {
            output.WriteLine("error: " + e);
        }

        if (total is null)
        {
            output.WriteLine("soak found faults");
            return 1;
        }

        Soak.Print(total, output);
        output.WriteLine($"records: {players} player folders in {root}");
        return total.IsClean && errors.Count == 0 ? 0 : 1;
    }

    /// <summary>Plays player <paramref name="number"/> (from 1) into its folder under <paramref name="root"/>: its sessions one after the other.</summary>
    internal static SoakResult PlayOne(int number, int seed, string root, IReadOnlyList<LevelFileEntry> entries, IReadOnlyList<Template> templates)
    {
        var folder = Path.Combine(root, FolderName(number));
        var random = new Random(PlayerSeed(seed, number));
        var sessions = 1;
        while (sessions < MaxSessions && random.NextDouble() < 0.55)
        {
            sessions++;
        }

        // Players start over two weeks, at any time of day; sessions follow each other by hours or days.
        var start = new DateTime(2026, 3, 2, 0, 0, 0, DateTimeKind.Utc).AddMinutes(random.Next(0, 14 * 24 * 60));
        SoakResult? total = null;
        using var store = SettingsStore.Open(folder);

        // Each player is a host of its own: the asset overrides and the records folder are the player's, so players
        // played side by side never write into each other's folders.
        var host = new HostContext(TextWriter.Null, TextWriter.Null) { AssetOverrideFolder = WriteAdEventSettings(folder) };
        using var current = host.Enter();
        host.Log.WriteToStandardError = false;
        ServiceRecords.DataFolder = folder;
        try
        {
            for (var s = 0; s < sessions; s++)
            {
                var clock = new ManualClock(start);
                var runs = random.Next(MinSessionRuns, MaxSessionRuns + 1);
                var r = Soak.PlaySession(new SoakSession(templates, store, clock, random, runs) { LevelEntries = entries, Host = host });
                ServiceRecords.EndSession();
                total = total is null ? r : total.Add(r);
                start = clock.UtcNow.AddMinutes(random.Next(60, 3 * 24 * 60));
            }
        }
        finally
        {
            ServiceRecords.EndSession();
        }

        return total!;
    }

    /// <summary>The seed of player <paramref name="number"/>'s input: the soak's seed and the number, mixed.</summary>
    public static int PlayerSeed(int seed, int number) => unchecked((seed * 1_000_003) ^ (number * 7_919));

    private static string? CheckRoot(string root, int players)
    {
        try
        {
            Directory.CreateDirectory(root);
            for (var i = 1; i <= players; i++)
            {
                var folder = Path.Combine(root, FolderName(i));
                if (Path.Exists(folder))
                {
                    return $"{folder} exists already: the soak writes new players only; choose an empty folder";
                }
            }

            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return $"cannot use {root} for the player folders: {e.Message}";
        }
    }

    // The shipped marketing settings with the placeholder ads reporting their events, as the player's own override
    // (the last of a repeated key wins, so the shipped text is kept as it is and the switch added at its end).
    private static string? WriteAdEventSettings(string folder)
    {
        var from = Path.Combine(SettingsAssets.Root, "MarketingSettings.json");
        if (!File.Exists(from))
        {
            return null;
        }

        var settings = Path.Combine(folder, "settings");
        Directory.CreateDirectory(settings);
        var shipped = File.ReadAllText(from);
        var end = shipped.LastIndexOf('}');
        var head = shipped[..end].TrimEnd();
        var text = head + (head.EndsWith(',') || head.EndsWith('{') ? string.Empty : ",") + "\n  \"ReportDummyAdEvents\": true\n}\n";
        File.WriteAllText(Path.Combine(settings, "MarketingSettings.json"), text);
        return settings;
    }

    private static int RunChild(int players, int first, int seed, string root, IReadOnlyList<LevelFileEntry> entries, IReadOnlyList<Template> templates, TextWriter output)
    {
        SoakResult? total = null;
        for (var i = first; i < first + players; i++)
        {
            var r = PlayOne(i, seed, root, entries, templates);
            total = total is null ? r : total.Add(r);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{PlayerDoneLine}{i} {r.Runs}"));
            output.Flush();
        }

        output.WriteLine(ResultLine + JsonSerializer.Serialize(total));
        return total!.IsClean ? 0 : 1;
    }

    private static SoakResult? RunChildren((string File, string[] Prefix) self, int players, int seed, string root, ProgressBar bar, List<string> errors)
    {
        var cores = Math.Max(1, Environment.ProcessorCount);
        var chunk = Math.Clamp(players / (cores * 3), 1, 20);
        var chunks = new List<(int First, int Count)>();
        for (var i = 1; i <= players; i += chunk)
        {
            chunks.Add((i, Math.Min(chunk, players - i + 1)));
        }

        var results = new SoakResult?[chunks.Count];
        var sync = new object();
        var done = 0;
        var runs = 0;
        Parallel.For(0, chunks.Count, new ParallelOptions { MaxDegreeOfParallelism = cores }, k =>
        {
            var (firstPlayer, count) = chunks[k];
            var start = new ProcessStartInfo(self.File)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in self.Prefix)
            {
                start.ArgumentList.Add(a);
            }

            foreach (var a in new[] { "--soak", Number(count), "--seed", Number(seed), "--player-folders", root, "--first-player", Number(firstPlayer) })
            {
                start.ArgumentList.Add(a);
            }

            using var child = Process.Start(start)!;
            var stderr = child.StandardError.ReadToEndAsync();
            string? line;
            while ((line = child.StandardOutput.ReadLine()) is not null)
            {
                if (line.StartsWith(PlayerDoneLine, StringComparison.Ordinal))
                {
                    var parts = line[PlayerDoneLine.Length..].Split(' ');
                    lock (sync)
                    {
                        done++;
                        runs += parts.Length > 1 && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
                        bar.Report(done, string.Create(CultureInfo.InvariantCulture, $"{runs} runs"));
                    }
                }
                else if (line.StartsWith(ResultLine, StringComparison.Ordinal))
                {
                    try
                    {
                        results[k] = JsonSerializer.Deserialize<SoakResult>(line[ResultLine.Length..]);
                    }
                    catch (JsonException e)
                    {
                        lock (sync)
                        {
                            errors.Add($"players {firstPlayer}..{firstPlayer + count - 1}: unreadable result ({e.Message})");
                        }
                    }
                }
            }

            child.WaitForExit();
            if (child.ExitCode is not (0 or 1) || results[k] is null)
            {
                lock (sync)
                {
                    errors.Add($"players {firstPlayer}..{firstPlayer + count - 1}: the child stopped with exit code {child.ExitCode}: {stderr.Result.Trim()}");
                }
            }
        });

        SoakResult? total = null;
        foreach (var r in results)
        {
            if (r is not null)
            {
                total = total is null ? r : total.Add(r);
            }
        }

        return total;
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
