using System.Diagnostics;
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime.Platform;
using Tovenrik.Runtime.Storage;

namespace Tovenrik.Runtime.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kf-store-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [Fact]
    public void ValuesSurviveReopeningWithTheirTypes()
    {
        using (var store = SettingsStore.Open(_dir))
        {
            store.SetInt("LevelIndex", 7);
            store.SetFloat("Conversion", 0.125f);
            store.SetFloat("Odd", float.NaN);
            store.SetString("Cohort", "B \"quoted\" ünï");
            store.SetInt("Gone", 1);
            store.DeleteKey("Gone");
        }

        using var reopened = SettingsStore.Open(_dir);
        Assert.Equal(7, reopened.GetInt("LevelIndex"));
        Assert.Equal(0.125f, reopened.GetFloat("Conversion"));
        Assert.True(float.IsNaN(reopened.GetFloat("Odd")));
        Assert.Equal("B \"quoted\" ünï", reopened.GetString("Cohort"));
        Assert.False(reopened.HasKey("Gone"));
        // A value read as another type gives the default, as a missing key does.
        Assert.Equal(-1, reopened.GetInt("Cohort", -1));
        Assert.Equal(5, reopened.GetInt("Missing", 5));

        reopened.DeleteAll();
        using var empty = SettingsStore.Open(_dir);
        Assert.Equal(0, empty.Count);
    }

    [Fact]
    public void WritingTheSameValueAgainDoesNotTouchTheDisk()
    {
        using var store = SettingsStore.Open(_dir);
        store.SetInt("a", 1);
        var writes = store.DiskWrites;
        store.SetInt("a", 1);
        Assert.Equal(writes, store.DiskWrites);
    }

    [Fact]
    public void ValuesSetInABatchReachTheDiskInOneWriteWhenTheOutermostScopeEnds()
    {
        using var store = SettingsStore.Open(_dir);
        var writes = store.DiskWrites;
        using (store.BatchWrites())
        {
            store.SetInt("WindowX", 10);
            using (store.BatchWrites())
            {
                store.SetInt("WindowY", 20);
                store.SetInt("WindowWidth", 540);
            }

            store.SetInt("WindowHeight", 960);
            Assert.Equal(writes, store.DiskWrites);
            using var meanwhile = SettingsStore.Open(_dir);
            Assert.False(meanwhile.HasKey("WindowX"));
        }

        Assert.Equal(writes + 1, store.DiskWrites);
        using var reopened = SettingsStore.Open(_dir);
        Assert.Equal((10, 20, 540, 960), (reopened.GetInt("WindowX"), reopened.GetInt("WindowY"), reopened.GetInt("WindowWidth"), reopened.GetInt("WindowHeight")));

        // A batch that changed nothing writes nothing.
        using (store.BatchWrites())
        {
            store.SetInt("WindowX", 10);
        }

        Assert.Equal(writes + 1, store.DiskWrites);
    }

    [Theory]
    [InlineData("truncated", "{\"format\":1,\"entries\":{\"LevelIndex\":{\"i\":")]
    [InlineData("garbage", "\u0001\u0002not json at all")]
    [InlineData("wrong shape", "[1,2,3]")]
    [InlineData("bad entry", "{\"format\":1,\"entries\":{\"LevelIndex\":{\"x\":3}}}")]
    [InlineData("empty", "")]
    public void ADamagedStoreIsSetAsideAndTheGameStartsOnDefaults(string what, string content)
    {
        Directory.CreateDirectory(_dir);
        var file = Path.Combine(_dir, SettingsStore.FileName);
        File.WriteAllText(file, content);

        using var log = Log.Capture();
        using var store = SettingsStore.Open(_dir);

        Assert.Equal(0, store.Count);
        Assert.Equal(1, store.GetInt("IsVibrationEnabled", 1));
        var aside = Directory.GetFiles(_dir, SettingsStore.FileName + ".damaged-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        Assert.True(log.Entries.Any(e => e.Level == LogLevel.Error && e.Message.Contains("could not be read", StringComparison.Ordinal)), what);

        // The store works again after setting the damaged file aside.
        store.SetInt("LevelIndex", 2);
        using var reopened = SettingsStore.Open(_dir);
        Assert.Equal(2, reopened.GetInt("LevelIndex"));
    }

    [Fact]
    public void AKilledWriterLeavesEveryReturnedWrite()
    {
        var helper = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "StoreBurst", "bin",
            new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name, "net10.0", "StoreBurst.dll");
        Assert.True(File.Exists(helper), $"the burst writer was not built at {helper}");

        var psi = new ProcessStartInfo("dotnet", $"\"{helper}\" \"{_dir}\"")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var child = Process.Start(psi)!;
        var lastReported = -1;
        var reader = child.StandardOutput;
        // Let it write for a while, then kill it mid-burst without warning.
        while (lastReported < 150)
        {
            var line = reader.ReadLine();
            Assert.NotNull(line);
            lastReported = int.Parse(line!["wrote ".Length..], System.Globalization.CultureInfo.InvariantCulture);
        }

        child.Kill(entireProcessTree: true); // SIGKILL
        Assert.True(child.WaitForExit(60_000));

        using var log = Log.Capture();
        using var store = SettingsStore.Open(_dir);
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
        for (var i = 0; i <= lastReported; i++)
        {
            Assert.Equal(i, store.GetInt($"k{i}", -1));
        }

        Assert.StartsWith("text ", store.GetString("last"));
        Assert.Empty(Directory.GetFiles(_dir, "*.damaged-*"));
    }

    private static readonly HostSettings Host = new("Test Game", "test-game", "TESTGAME_DATA_DIR", "Test Game");

    [Theory]
    [InlineData("/explicit", null, null, null, "/explicit")]
    [InlineData(null, "/from-env", "/xdg", "/home/u", "/from-env")]
    [InlineData(null, null, "/xdg", "/home/u", "/xdg/test-game")]
    [InlineData(null, null, null, "/home/u", "/home/u/.local/share/test-game")]
    [InlineData(null, null, "relative/xdg", "/home/u", "/home/u/.local/share/test-game")]
    public void TheDataFolderFollowsOptionEnvironmentAndXdg(string? option, string? env, string? xdg, string? home, string expected)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var vars = new Dictionary<string, string?> { [Host.DataDirVariable] = env, ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, DataPaths.Resolve(Host, option, k => vars.GetValueOrDefault(k)));
    }

    [Fact]
    public void WithoutAHomeFolderTheDataFolderFallsBackToTemp()
    {
        var path = DataPaths.Resolve(Host, null, k => k == "USER" ? "pat" : null);
        Assert.StartsWith(Path.GetTempPath(), path);
        Assert.EndsWith("test-game-pat", path);
    }
}

public sealed class SettingsStoreDiskFaultTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kf-store-fault-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        var blocker = Path.Combine(_dir, ".settings.json." + Environment.ProcessId + ".tmp");
        if (Directory.Exists(blocker))
        {
            Directory.Delete(blocker);
        }

        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void AWriteThatCannotReachTheDiskKeepsTheValueInMemoryWarnsOnceAndIsRetried()
    {
        using var store = SettingsStore.Open(_dir);
        store.SetInt("LevelIndex", 3);

        // A folder where the temporary file must go makes every later write fail, as a full disk would.
        var blocker = Path.Combine(_dir, ".settings.json." + Environment.ProcessId + ".tmp");
        Directory.CreateDirectory(blocker);
        using (var log = Log.Capture())
        {
            store.SetInt("LevelIndex", 4);
            store.SetString("New", "x");
            store.DeleteKey("Missing");
            Assert.False(store.Flush());

            var warning = Assert.Single(log.Entries);
            Assert.Equal(LogLevel.Warning, warning.Level);
            Assert.Contains("could not be saved", warning.Message, StringComparison.Ordinal);
            Assert.DoesNotContain(" at ", warning.Message, StringComparison.Ordinal);
        }

        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(4, store.GetInt("LevelIndex"));
        Assert.Equal("x", store.GetString("New"));
        using (var meanwhile = SettingsStore.Open(_dir))
        {
            Assert.Equal(3, meanwhile.GetInt("LevelIndex"));
        }

        // The disk is back: the next write, even of an unchanged value, saves everything kept in memory.
        Directory.Delete(blocker);
        using (var log = Log.Capture())
        {
            store.SetInt("LevelIndex", 4);
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Info && e.Message.Contains("saved", StringComparison.Ordinal));
        }

        Assert.False(store.HasUnsavedChanges);
        using var reopened = SettingsStore.Open(_dir);
        Assert.Equal(4, reopened.GetInt("LevelIndex"));
        Assert.Equal("x", reopened.GetString("New"));
    }

    [Fact]
    public void AStoreFileThatIsAFolderLeavesTheGameOnMemory()
    {
        Directory.CreateDirectory(Path.Combine(_dir, SettingsStore.FileName));
        using var log = Log.Capture();
        using var store = SettingsStore.Open(_dir);
        store.SetInt("LevelIndex", 2);
        store.SetInt("TotalCurrency", 10);

        Assert.Equal(2, store.GetInt("LevelIndex"));
        Assert.Equal(10, store.GetInt("TotalCurrency"));
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(2, store.FailedWrites);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Empty(Directory.GetFiles(_dir, ".settings.json.*"));
    }

    [Fact]
    public void StaleTemporaryFilesOfKilledWritersAreRemovedOnOpen()
    {
        Directory.CreateDirectory(_dir);
        var gone = FinishedProcessId();
        var stale = new[] { $".settings.json.{gone}.tmp", $".settings.json.{Environment.ProcessId}.tmp" };
        foreach (var name in stale)
        {
            File.WriteAllText(Path.Combine(_dir, name), "{\"format\":1,\"ent");
        }

        // Another running process may be writing right now; its file stays, as does anything not the store's.
        var keep = new[] { ".settings.json.1.tmp", ".other.json.99999999.tmp", "settings.json.bak" };
        foreach (var name in keep)
        {
            File.WriteAllText(Path.Combine(_dir, name), "x");
        }

        using var store = SettingsStore.Open(_dir);

        var left = Directory.GetFiles(_dir).Select(Path.GetFileName).Order(StringComparer.Ordinal);
        Assert.Equal(keep.Order(StringComparer.Ordinal), left);
    }

    private static int FinishedProcessId()
    {
        using var p = Process.Start(new ProcessStartInfo("true") { UseShellExecute = false })!;
        p.WaitForExit();
        return p.Id;
    }
}
