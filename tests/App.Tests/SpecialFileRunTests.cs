/*
 * Puts named pipes and symbolic links where the program opens its files, then runs it headless in
 * this process and reads its exit code and output through ProgramOutput. The pipe tests bound the
 * run with a timeout, so that a blocked open fails the test. The link test runs the program twice
 * and checks that the file behind the links keeps its content. Every test has a data folder of its
 * own, and all are skipped away from Linux.
 */
using Tovenrik.Runtime.Storage;

namespace KitchenFling.App.Tests;

/// <summary>
/// Whole headless runs with a named pipe (or a link) where the program expects a file: nothing blocks, each is
/// refused with a line that names it, and the game plays on.
/// </summary>
public sealed class SpecialFileRunTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"kf-special-{Guid.NewGuid():N}");

    public SpecialFileRunTests() => SafeFile.CreatePrivateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The path within the data folder that the pipe takes, and a text the refusal must contain to
    /// name the place.
    /// </summary>
    public static TheoryData<string, string> Places => new()
    {
        { "settings.json", "Settings store" },
        { "kitchen-fling.log", "cannot open the log file" },
        { "settings/MarketingSettings.json", "MarketingSettings" },
        { "settings/ABTestSettings.json", "ABTestSettings" },
        { "remote-config.json", "remote-config.json" },
        { "services/firebase-analytics.jsonl", "firebase-analytics.jsonl" },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public async Task ANamedPipeInTheDataFolderIsRefusedByNameAndTheRunGoesOn(string place, string named)
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "named pipes");
        var pipe = SpecialFiles.MakeNamedPipe(Path.Combine(_dir, place));

        var console = new ProgramOutput();
        var ct = TestContext.Current.CancellationToken;
        // Opening a pipe with nobody at the other end can block for good, and a blocked
        // synchronous run does not react to the token. It therefore runs on a pool thread, and
        // WaitAsync gives up after two minutes.
        var code = await Task.Run(() => console.Run("--headless", "--data-dir", _dir, "--frames", "400"), ct).WaitAsync(TimeSpan.FromMinutes(2), ct);

        Assert.Equal(0, code);
        Assert.Contains("\"state\": \"Menu\"", console.Out, StringComparison.Ordinal);
        // Exactly one line may mention the pipe, so a refusal repeated during the 400 frames fails
        // the test too.
        var refusal = Assert.Single(console.ErrorLines, l => l.Contains("named pipe", StringComparison.Ordinal));
        Assert.Contains(named, refusal, StringComparison.Ordinal);
        Assert.DoesNotContain(console.ErrorLines, l => l.StartsWith("[exception]", StringComparison.Ordinal));
        _ = pipe;
    }

    [Fact]
    public async Task AnInputScriptThatIsANamedPipeIsABadUsageNotAHang()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "named pipes");
        var pipe = SpecialFiles.MakeNamedPipe(Path.Combine(_dir, "drag.json"));
        var console = new ProgramOutput();
        var ct = TestContext.Current.CancellationToken;
        var code = await Task.Run(() => console.Run("--headless", "--data-dir", _dir, "--script", pipe), ct).WaitAsync(TimeSpan.FromMinutes(1), ct);

        // A script is asked for on the command line, so refusing it ends the run with code 2,
        // whereas a pipe in the data folder leaves the code at 0.
        Assert.Equal(2, code);
        var line = Assert.Single(console.ErrorLines);
        Assert.Contains(pipe, line, StringComparison.Ordinal);
        Assert.Contains("a named pipe, not a regular file", line, StringComparison.Ordinal);
    }

    [Fact]
    public void LinksPlantedInTheDataFolderAreNeverWrittenThrough()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "symbolic links");
        // Lies outside the data folder and holds known text; a write through any of the links
        // would change it.
        var victim = Path.Combine(Path.GetTempPath(), $"kf-victim-{Guid.NewGuid():N}");
        File.WriteAllText(victim, "precious\n");
        try
        {
            // These places are written by different parts of the program: the log, two service
            // files and the lock of the settings store.
            foreach (var place in new[] { "kitchen-fling.log", "services/firebase-analytics.jsonl", "services/facebook.jsonl", SettingsStore.LockFileName })
            {
                SpecialFiles.MakeLink(Path.Combine(_dir, place), victim);
            }

            var first = new ProgramOutput();
            {
                var console = first;
                // Refused links do not fail the run. Each kind of refusal must show on standard
                // error with the words "symbolic link".
                Assert.Equal(0, console.Run("--headless", "--data-dir", _dir, "--frames", "400"));
                Assert.Contains(console.ErrorLines, l => l.Contains("cannot open the log file", StringComparison.Ordinal) && l.Contains("symbolic link", StringComparison.Ordinal));
                Assert.Contains(console.ErrorLines, l => l.Contains("stand-in: cannot write", StringComparison.Ordinal) && l.Contains("symbolic link", StringComparison.Ordinal));
                Assert.Contains(console.ErrorLines, l => l.Contains("Settings could not be saved", StringComparison.Ordinal) && l.Contains("symbolic link", StringComparison.Ordinal));
            }

            Assert.Equal("precious\n", File.ReadAllText(victim));

            // A link in the place of the lock that says a copy runs: the folder is not used at all.
            File.Delete(Path.Combine(_dir, DataFolder.InstanceLockFileName));
            // The name has to be free before a link can take it, hence the delete just before,
            // which does nothing if the file is absent.
            SpecialFiles.MakeLink(Path.Combine(_dir, DataFolder.InstanceLockFileName), victim);
            var second = new ProgramOutput();
            {
                var console = second;
                // Even without a usable data folder the run ends with 0; the refusal is a warning
                // that names the folder and the lock.
                Assert.Equal(0, console.Run("--headless", "--data-dir", _dir, "--frames", "100"));
                Assert.Contains(console.ErrorLines, l => l.StartsWith($"[warning] cannot use the data folder {_dir} ({DataFolder.InstanceLockFileName}: a symbolic link", StringComparison.Ordinal));
            }

            Assert.Equal("precious\n", File.ReadAllText(victim));
        }
        finally
        {
            // Runs even when an assertion fails, since Dispose removes only the data folder and
            // this file lies beside it.
            File.Delete(victim);
        }
    }
}
