/*
 * Runs the settings store against real folders under the temp path. A typical test writes through
 * one store, then opens another on the same folder, so the second shows what reached the file and
 * not what the first holds in memory. xUnit builds a new instance of the class for each case,
 * which gives each its own folder, and Dispose removes it. Log.Capture has to come before the Open
 * or the write whose messages are checked. The second class puts a fault in the way of the disk
 * and checks what stays in memory and on disk.
 */
using System.Diagnostics;
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime.Platform;
using Tovenrik.Runtime.Storage;

namespace Tovenrik.Runtime.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// Only the name is made here; a test or the store creates the folder. The Guid keeps cases
    /// that run side by side apart.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kf-store-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws on a missing path, and the data-folder tests never create this
        // one.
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
            // JSON has no number literal for NaN, so this value shows that the stored form of a
            // float can carry it.
            store.SetFloat("Odd", float.NaN);
            store.SetString("Cohort", "B \"quoted\" ünï");
            // Set and then deleted before the store closes, so the reopened store shows that a
            // deletion reaches the file too.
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
        // Opened while the cleared store is still open, so DeleteAll must have reached the file by
        // the time it returned, without waiting for Dispose.
        using var empty = SettingsStore.Open(_dir);
        Assert.Equal(0, empty.Count);
    }

    [Fact]
    public void WritingTheSameValueAgainDoesNotTouchTheDisk()
    {
        using var store = SettingsStore.Open(_dir);
        store.SetInt("a", 1);
        // Taken after the first write, so the comparison measures the second call alone, whatever
        // the count was.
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
            // Ending this inner scope must not write: the count checked below is still the one
            // from before the outer scope began.
            using (store.BatchWrites())
            {
                store.SetInt("WindowY", 20);
                store.SetInt("WindowWidth", 540);
            }

            store.SetInt("WindowHeight", 960);
            Assert.Equal(writes, store.DiskWrites);
            // Reads the file itself while the batch is open, so the check doesn't rest on the
            // write counter alone.
            using var meanwhile = SettingsStore.Open(_dir);
            Assert.False(meanwhile.HasKey("WindowX"));
        }

        // Four values were set in two nested scopes, and the count rises by exactly one.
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

    /// <summary>
    /// The contents fail at different stages: text cut off inside a value, text that isn't JSON,
    /// valid JSON with an array at its root, an entry with a type tag other than those the store
    /// writes, and a file of no length. The expected outcome is the same for all five.
    /// </summary>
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
        // The default passed in is 1 and not 0, so the result can be told from an integer's own
        // zero.
        Assert.Equal(1, store.GetInt("IsVibrationEnabled", 1));
        var aside = Directory.GetFiles(_dir, SettingsStore.FileName + ".damaged-*");
        Assert.Single(aside);
        // The copy set aside keeps the text exactly as it was found.
        Assert.Equal(content, File.ReadAllText(aside[0]));
        Assert.True(log.Entries.Any(e => e.Level == LogLevel.Error && e.Message.Contains("could not be read", StringComparison.Ordinal)), what);

        // The store works again after setting the damaged file aside.
        store.SetInt("LevelIndex", 2);
        using var reopened = SettingsStore.Open(_dir);
        Assert.Equal(2, reopened.GetInt("LevelIndex"));
    }

    [Fact]
    public void ATextOverTheLimitIsRefusedWithAShortMessageAndNeverStored()
    {
        using var store = SettingsStore.Open(_dir);
        Assert.True(store.SetString("Cohort", "B"));
        // The control sequence is ten characters long, so the text is ten over the limit. It
        // stands at the front so that a message quoting only the beginning has to deal with it.
        var huge = "\u001b]0;owned\u0007" + new string('v', SettingsStore.MaxTextLength);

        using var log = Log.Capture();
        Assert.False(store.SetString("Cohort", huge));
        // A text of exactly the limit is accepted, so the limit is inclusive.
        Assert.True(store.SetString("Exact", new string('e', SettingsStore.MaxTextLength)));

        Assert.Equal("B", store.GetString("Cohort"));
        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        // The message may quote only a short piece of the text, whatever its length.
        Assert.InRange(warning.Message.Length, 1, 300);
        Assert.Contains("\"Cohort\"", warning.Message, StringComparison.Ordinal);
        Assert.Contains("\\u001B]0;owned\\u0007vv", warning.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\u001b', warning.Message);
        // The accepted text takes one byte per character, and 200 bytes are left for the JSON
        // around it and the short entry. Had the refused text been stored as well, the file would
        // be about twice as long.
        Assert.InRange(new FileInfo(store.FilePath!).Length, SettingsStore.MaxTextLength, SettingsStore.MaxTextLength + 200);

        using var reopened = SettingsStore.Open(_dir);
        Assert.Equal("B", reopened.GetString("Cohort"));
    }

    [Fact]
    public void AnOverlongTextAnOlderVersionStoredIsDroppedAndTheRestKept()
    {
        Directory.CreateDirectory(_dir);
        var file = Path.Combine(_dir, SettingsStore.FileName);
        // Written by hand because SetString refuses a text one character over the limit.
        File.WriteAllText(file, "{\"format\":1,\"entries\":{\"LevelIndex\":{\"i\":12},\"ABTestPlayerCohort\":{\"s\":\"" + new string('c', SettingsStore.MaxTextLength + 1) + "\"},\"TotalCurrency\":{\"i\":340}}}");

        using var log = Log.Capture();
        using var store = SettingsStore.Open(_dir);
        Assert.Equal((12, 340), (store.GetInt("LevelIndex"), store.GetInt("TotalCurrency")));
        Assert.False(store.HasKey("ABTestPlayerCohort"));
        // An overlong text costs only its own entry and a warning, unlike the malformed entry
        // above, which gets the whole file set aside with an error.
        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("\"ABTestPlayerCohort\"", warning.Message, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(_dir, "*.damaged-*"));

        // The next write leaves it out of the file.
        store.SetInt("LevelIndex", 13);
        Assert.InRange(new FileInfo(file).Length, 1, 1000);
    }

    /// <summary>
    /// These words also choose the case in the switch and the text expected in the error, so a
    /// changed name has to be changed there too. The last one is handled by the switch's default
    /// arm.
    /// </summary>
    public static TheoryData<string> NotFiles => new() { "a named pipe", "a link to another file", "a link to nothing" };

    [Theory]
    [MemberData(nameof(NotFiles))]
    public async Task AStoreFileThatIsNotARegularFileIsSetAsideAndNothingIsWrittenThroughIt(string what)
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "Linux special files");
        Directory.CreateDirectory(_dir);
        var file = Path.Combine(_dir, SettingsStore.FileName);
        var other = Path.Combine(_dir, "someone-elses.json");
        // A valid store holding 9: if Open followed the link, LevelIndex would read 9 and not the
        // default 0.
        File.WriteAllText(other, "{\"format\":1,\"entries\":{\"LevelIndex\":{\"i\":9}}}");
        var before = File.ReadAllText(other);
        _ = what switch
        {
            "a named pipe" => SpecialFiles.MakeNamedPipe(file),
            "a link to another file" => SpecialFiles.MakeLink(file, other),
            _ => SpecialFiles.MakeLink(file, Path.Combine(_dir, "made-through-the-link")),
        };

        using var log = Log.Capture();
        var ct = TestContext.Current.CancellationToken;
        // Opening a named pipe for reading blocks on Linux until a writer appears. Running Open on
        // another thread with a time limit turns such a hang into a failed test.
        using var store = await Task.Run(() => SettingsStore.Open(_dir), ct).WaitAsync(TimeSpan.FromSeconds(30), ct);
        Assert.Equal(0, store.GetInt("LevelIndex"));
        store.SetInt("LevelIndex", 2);

        var error = Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains(what == "a named pipe" ? "a named pipe" : "a symbolic link", error.Message, StringComparison.Ordinal);

        // Links aren't followed here, because a link still in place would otherwise be reported as
        // the kind of its target.
        Assert.Equal(FileKind.Regular, SafeFile.KindOf(file, followLinks: false));
        Assert.Equal(before, File.ReadAllText(other));
        Assert.False(File.Exists(Path.Combine(_dir, "made-through-the-link")));
        using var reopened = SettingsStore.Open(_dir);
        Assert.Equal(2, reopened.GetInt("LevelIndex"));
    }

    [Fact]
    public void AStoresFilesArePrivate()
    {
        // Unix file modes can't be read on Windows; File.GetUnixFileMode throws there.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var store = SettingsStore.Open(Path.Combine(_dir, "deep"));
        store.SetInt("LevelIndex", 1);
        var folder = Path.Combine(_dir, "deep");
        Assert.Equal(SafeFile.PrivateFolderMode, File.GetUnixFileMode(folder));
        foreach (var f in Directory.GetFiles(folder))
        {
            Assert.Equal(SafeFile.PrivateFileMode, File.GetUnixFileMode(f));
        }

        // After a finished write only the store and its lock file are left, with no temporary file
        // beside them.
        Assert.Equal([SettingsStore.FileName, SettingsStore.LockFileName], Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void AKilledWriterLeavesEveryReturnedWrite()
    {
        // Climbs from this project's bin, configuration and framework folders to the folder that
        // holds the test projects, then down into the helper's output. The parent folder's name is
        // the configuration, so a Debug test run starts the Debug helper.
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
            // ReadLine returns null once the child has closed its output, so a helper that dies
            // early fails the test instead of looping here.
            var line = reader.ReadLine();
            Assert.NotNull(line);
            // The number follows a fixed prefix: "wrote 42" gives 42.
            lastReported = int.Parse(line!["wrote ".Length..], System.Globalization.CultureInfo.InvariantCulture);
        }

        // The child gets no chance to flush or dispose anything, so only what it had already put
        // on disk can be found below.
        child.Kill(entireProcessTree: true); // SIGKILL
        Assert.True(child.WaitForExit(60_000));

        using var log = Log.Capture();
        using var store = SettingsStore.Open(_dir);
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
        // Checks the writes the child reported, at least k0 to k150. Later ones may also have
        // reached the disk before the kill, but nothing is claimed about them. The default of -1
        // tells a missing k0 from its value 0.
        for (var i = 0; i <= lastReported; i++)
        {
            Assert.Equal(i, store.GetInt($"k{i}", -1));
        }

        Assert.StartsWith("text ", store.GetString("last"));
        Assert.Empty(Directory.GetFiles(_dir, "*.damaged-*"));
    }

    private static readonly HostSettings Host = new("Test Game", "test-game", "TESTGAME_DATA_DIR", "Test Game");

    /// <summary>
    /// The rows go down the order of precedence: the option, the game's own variable,
    /// XDG_DATA_HOME, then HOME. The first two are used as given, while the others get the game's
    /// folder name added. The last row has a relative XDG_DATA_HOME, which is passed over in favour
    /// of HOME.
    /// </summary>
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

        // The lookup is passed in as a function, so the variables of the test process are neither
        // read nor changed.
        var vars = new Dictionary<string, string?> { [Host.DataDirVariable] = env, ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, DataPaths.Resolve(Host, option, k => vars.GetValueOrDefault(k)));
    }

    [Fact]
    public void WithoutAHomeFolderTheDataFolderFallsBackToTemp()
    {
        // Only USER is known, and its value ends the folder name, which keeps users of one temp
        // folder apart.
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
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [Theory]
    [InlineData("a full disk")]
    [InlineData("a folder in the store file's place")]
    public void AWriteThatCannotReachTheDiskKeepsTheValueInMemoryWarnsOnceAndIsRetried(string fault)
    {
        using var disk = fault == "a full disk" ? SmallDisk.TryMount() : null;
        // The disk is null in the other case too, so the fault is checked as well; only a failed
        // mount skips the test.
        Assert.SkipWhen(fault == "a full disk" && disk is null, "needs a small disk of its own (root, and leave to mount a tmpfs)");
        var dir = disk?.Path ?? _dir;
        using var store = SettingsStore.Open(dir);
        // Saved before the fault begins, so there is a good file that a failed write could harm.
        store.SetInt("LevelIndex", 3);
        var file = Path.Combine(dir, SettingsStore.FileName);
        if (disk is not null)
        {
            disk.Fill();
        }
        else
        {
            // A folder at the store's path can't be replaced by a file, so writes fail without a
            // full disk or special rights.
            File.Move(file, file + ".kept");
            Directory.CreateDirectory(file);
        }

        using (var log = Log.Capture())
        {
            store.SetInt("LevelIndex", 4);
            store.SetString("New", "x");
            store.DeleteKey("Missing");
            Assert.False(store.Flush());

            // Four calls were made during the fault, yet only one entry may be logged.
            var warning = Assert.Single(log.Entries);
            Assert.Equal(LogLevel.Warning, warning.Level);
            Assert.Contains("could not be saved", warning.Message, StringComparison.Ordinal);
            // Lines of a .NET stack trace begin with this word, so the message must not carry one.
            Assert.DoesNotContain(" at ", warning.Message, StringComparison.Ordinal);
        }

        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(4, store.GetInt("LevelIndex"));
        Assert.Equal("x", store.GetString("New"));
        if (disk is not null)
        {
            // The full disk kept the old store whole.
            using var meanwhile = SettingsStore.Open(dir);
            Assert.Equal(3, meanwhile.GetInt("LevelIndex"));
            disk.Empty();
        }
        else
        {
            // The folder has to go first, or the move would find its destination taken. The file
            // put back still holds 3.
            Directory.Delete(file);
            File.Move(file + ".kept", file);
        }

        // The disk is back: the next write, even of an unchanged value, saves everything kept in memory.
        using (var log = Log.Capture())
        {
            // Memory already holds 4, and a store with nothing pending would skip this write. The
            // unsaved changes make it go ahead, and it takes "New" along.
            store.SetInt("LevelIndex", 4);
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Info && e.Message.Contains("saved", StringComparison.Ordinal));
        }

        Assert.False(store.HasUnsavedChanges);
        using var reopened = SettingsStore.Open(dir);
        Assert.Equal(4, reopened.GetInt("LevelIndex"));
        Assert.Equal("x", reopened.GetString("New"));
        // The failed attempts must not leave their temporary files behind either.
        Assert.Empty(Directory.GetFiles(dir, ".settings.json.*"));
    }

    [Fact]
    public void AStoreFileThatIsAFolderLeavesTheGameOnMemory()
    {
        // The folder is there before Open, so the store never has a file to read, unlike the case
        // above where the fault comes later.
        Directory.CreateDirectory(Path.Combine(_dir, SettingsStore.FileName));
        using var log = Log.Capture();
        using var store = SettingsStore.Open(_dir);
        store.SetInt("LevelIndex", 2);
        store.SetInt("TotalCurrency", 10);

        Assert.Equal(2, store.GetInt("LevelIndex"));
        Assert.Equal(10, store.GetInt("TotalCurrency"));
        Assert.True(store.HasUnsavedChanges);
        // Both sets tried the disk and failed, so a failure doesn't stop later attempts; only the
        // warning is held to one.
        Assert.Equal(2, store.FailedWrites);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Empty(Directory.GetFiles(_dir, ".settings.json.*"));
    }

    [Fact]
    public void StaleTemporaryFilesOfKilledWritersAreRemovedOnOpen()
    {
        Directory.CreateDirectory(_dir);
        var gone = FinishedProcessId();
        // Covers both name forms, with the process id alone and with sixteen hex digits after it.
        // Files under this process's own id are expected to go as well, although the process is
        // running.
        var stale = new[]
        {
            $".settings.json.{gone}.tmp", $".settings.json.{Environment.ProcessId}.tmp",
            $".settings.json.{gone}.5f2c0a9e1b7d3c64.tmp", $".settings.json.{Environment.ProcessId}.0000000000000000.tmp",
        };
        foreach (var name in stale)
        {
            File.WriteAllText(Path.Combine(_dir, name), "{\"format\":1,\"ent");
        }

        // Another running process may be writing right now; its file stays, as does anything not the store's.
        var keep = new[] { ".settings.json.1.tmp", ".settings.json.1.5f2c0a9e1b7d3c64.tmp", ".other.json.99999999.tmp", "settings.json.bak" };
        foreach (var name in keep)
        {
            File.WriteAllText(Path.Combine(_dir, name), "x");
        }

        using var store = SettingsStore.Open(_dir);

        var left = Directory.GetFiles(_dir).Select(Path.GetFileName).Order(StringComparer.Ordinal);
        // The match is exact, so opening alone creates neither a settings file nor a lasting lock
        // file.
        Assert.Equal(keep.Order(StringComparer.Ordinal), left);
    }

    /// <summary>
    /// Starts a program that exits at once and waits for it, which gives a real id whose process
    /// has ended.
    /// </summary>
    private static int FinishedProcessId()
    {
        using var p = Process.Start(new ProcessStartInfo("true") { UseShellExecute = false })!;
        p.WaitForExit();
        return p.Id;
    }
}
