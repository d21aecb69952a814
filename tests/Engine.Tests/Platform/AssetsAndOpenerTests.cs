/*
 * Exercises two separate things: the lookup of JSON settings in an override folder before a
 * shipped one, and the screening and handing over of web addresses. The settings tests point the
 * static roots of SettingsAssets at a fresh temporary folder in the constructor and put the old
 * values back in Dispose, as those roots outlive a test instance. The address tests first ask the
 * pure checks, IsOpenable and WhyNotOpenable, then go through UrlOpener.Open on a scene. There the
 * outcome shows in the return value, the log, the scene's opener and the scene's list of unopened
 * addresses.
 */
using Tovenrik.Runtime.Assets;
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime.Platform;

namespace Tovenrik.Runtime.Tests.Platform;

public sealed class SettingsAssetOverrideTests : IDisposable
{
    /// <summary>
    /// Field initialisers run top to bottom and before the constructor body, so the host scope is
    /// entered first and the two roots are read before the constructor replaces them.
    /// </summary>
    private readonly HostScope _host = TestHost.Enter();
    /// <summary>
    /// xUnit makes a new instance for each test case, so a new GUID gives each case its own folder
    /// and no Probe.json is left over from another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "assets-tests-" + Guid.NewGuid().ToString("N"));
    private readonly string _root = SettingsAssets.Root;
    private readonly string? _overrideRoot = SettingsAssets.OverrideRoot;

    public SettingsAssetOverrideTests()
    {
        Directory.CreateDirectory(Path.Combine(_folder, "shipped"));
        Directory.CreateDirectory(Path.Combine(_folder, "data"));
        SettingsAssets.Root = Path.Combine(_folder, "shipped");
        SettingsAssets.OverrideRoot = Path.Combine(_folder, "data");
    }

    public void Dispose()
    {
        // The roots go back while the host scope is still open, the reverse of the order they were
        // taken in. The folder goes last, when the roots no longer point into it.
        SettingsAssets.Root = _root;
        SettingsAssets.OverrideRoot = _overrideRoot;
        _host.Dispose();
        Directory.Delete(_folder, true);
    }

    [Fact]
    public void AFileInTheOverrideFolderWinsAndTheShippedOneServesOtherwise()
    {
        File.WriteAllText(Path.Combine(_folder, "shipped", "Probe.json"), """{ "Value": 1 }""");
        Assert.Equal(1, SettingsAssets.Load<Probe>("Probe").Value!.Value);
        // The override is written after a successful load of the same name, so the second Load has
        // to look at the folders again: a result remembered from the first call would still give
        // 1.
        File.WriteAllText(Path.Combine(_folder, "data", "Probe.json"), """{ "Value": 2 }""");
        Assert.Equal(2, SettingsAssets.Load<Probe>("Probe").Value!.Value);
        Assert.StartsWith(Path.Combine(_folder, "data"), SettingsAssets.PathOf("Probe"), StringComparison.Ordinal);
    }

    [Fact]
    public void AMalformedOverrideIsAnErrorThatNamesTheOverrideFile()
    {
        File.WriteAllText(Path.Combine(_folder, "shipped", "Probe.json"), """{ "Value": 1 }""");
        File.WriteAllText(Path.Combine(_folder, "data", "Probe.json"), "{ nope");
        var result = SettingsAssets.Load<Probe>("Probe");
        Assert.False(result.Ok);
        // The shipped file is valid here, so this also shows that a broken override is reported
        // and not quietly replaced by the shipped value.
        Assert.Contains(Path.Combine(_folder, "data", "Probe.json"), result.Error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("../Probe")]
    [InlineData("a/b")]
    public void NamesThatLeaveTheFoldersAreRefused(string name)
    {
        Assert.False(SettingsAssets.Load<Probe>(name).Ok);
        // No Probe file is written in this test, so a failed load alone could just mean a missing
        // file. The message shows that the name itself was refused.
        Assert.Contains("not a valid asset name", SettingsAssets.Load<Probe>(name).Error, StringComparison.Ordinal);
    }

    public sealed class Probe
    {
        public int Value;
    }
}

public class UrlOpenerTests
{
    [Theory]
    [InlineData("https://example.org/terms", true)]
    [InlineData("http://example.org", true)]
    [InlineData("HTTPS://EXAMPLE.ORG/x", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("mailto:a@example.org", false)]
    [InlineData("//example.org", false)]
    [InlineData("https://", false)]
    [InlineData("https://example.org/a b", false)]
    [InlineData("https://example.org/\u0007", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OnlyAbsoluteHttpAndHttpsAddressesAreOpenable(string? address, bool openable) =>
        Assert.Equal(openable, UrlOpener.IsOpenable(address));

    /// <summary>
    /// A null reason means openable. The xn-- row expects the same refusal as a host written with a
    /// Cyrillic letter among Latin ones, so the script check has to work on the decoded host. Hosts
    /// wholly in Cyrillic, or joining Han with Hiragana, pass.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/terms\u202Efdp.exe", "invisible formatting character")]
    [InlineData("https://exa\u200Bmple.org/", "invisible formatting character")]
    [InlineData("https://example.org/\uFEFF", "invisible formatting character")]
    [InlineData("https://p\u0430ypal.com/", "mixes letters of different scripts")]
    [InlineData("https://xn--pypal-4ve.com/", "mixes letters of different scripts")]
    [InlineData("https://\u0430\u0440\u0440\u04CF\u0435.com/", null)]
    [InlineData("https://m\u00FCnchen.de/", null)]
    [InlineData("https://xn--mnchen-3ya.de/", null)]
    [InlineData("https://\u4F8B\u3048.jp/", null)]
    [InlineData("https://tovenrik.example/kitchen-fling/privacy", null)]
    public void FormatCharactersAndMixedScriptHostsAreRefusedWithTheReason(string address, string? why)
    {
        var reason = UrlOpener.WhyNotOpenable(address);
        if (why is null)
        {
            Assert.Null(reason);
        }
        else
        {
            Assert.Contains(why, reason, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void ARefusalLineShowsInvisibleCharactersAsEscapes()
    {
        var scene = new Scene();
        using var log = Log.Capture();
        Assert.False(UrlOpener.Open(scene, "https://example.org/a\u202Eb"));
        var line = Assert.Single(log.Messages, m => m.Contains("refused to open", StringComparison.Ordinal));
        // The doubled backslash looks for the six visible characters of the escape, while the next
        // line looks for the real U+202E, which must not reach the log.
        Assert.Contains("a\\u202Eb", line, StringComparison.Ordinal);
        Assert.DoesNotContain("\u202E", line, StringComparison.Ordinal);
    }

    [Fact]
    public void ASceneRecordsAddressesUntilGivenAnotherOpenerAndRefusalsAreLogged()
    {
        var scene = new Scene();
        using var log = Log.Capture();
        Assert.True(UrlOpener.Open(scene, "https://example.org/privacy"));
        Assert.False(UrlOpener.Open(scene, "file:///etc/passwd"));
        // A new scene starts with a recording opener. It holds one address after two calls, so the
        // refused one was stopped before reaching any opener.
        var recorder = Assert.IsType<RecordingUrlOpener>(UrlOpener.Of(scene));
        Assert.Equal(new[] { "https://example.org/privacy" }, recorder.Opened);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("refused to open 'file:///etc/passwd'", StringComparison.Ordinal));

        var mine = new RecordingUrlOpener();
        UrlOpener.Use(scene, mine);
        UrlOpener.Open(scene, "http://example.org/terms");
        Assert.Equal(new[] { "http://example.org/terms" }, mine.Opened);
        Assert.Single(recorder.Opened);
    }

    /// <summary>
    /// The system opener handed to a given program: one that is not there, one that ends with an error (as xdg-open does
    /// when it finds no browser), one that succeeds. An address no browser got ends among the scene's unopened ones.
    /// </summary>
    [Theory]
    [InlineData("kitchen-fling-no-such-opener", false, true)]
    [InlineData("false", true, true)]
    [InlineData("true", true, false)]
    public void AnAddressNoBrowserGotIsKeptForThePlayerAtOnceOrWhenTheOpenerGivesUp(string program, bool handedOver, bool unopened)
    {
        // The commands "true" and "false" do nothing but exit with success or with an error, which
        // stands for a browser found or not found.
        Assert.SkipWhen(OperatingSystem.IsWindows(), "the programs of this table are Unix ones");
        var scene = new Scene();
        using var ended = new ManualResetEventSlim();
        var opener = new SystemUrlOpener { Program = program };
        UrlOpener.Use(scene, opener);
        var sink = opener.FailedLater!;
        // The handler in place after Use is wrapped, not replaced. It runs before the event is
        // set, so the address is already kept when the waiting test wakes up.
        opener.FailedLater = a =>
        {
            sink(a);
            ended.Set();
        };

        Assert.Equal(handedOver, UrlOpener.Open(scene, "https://example.org/terms"));
        // Only the "false" row waits: its program starts, so Open returns true and the failure
        // comes later. A program that cannot start makes Open return false with the address kept
        // by then.
        if (handedOver && unopened)
        {
            Assert.True(ended.Wait(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken), "the opener's end was not reported");
        }

        Assert.Equal(unopened, UrlOpener.UnopenedOf(scene).TryTake(out var address));
        Assert.Equal(unopened ? "https://example.org/terms" : string.Empty, address);
        // Taking an address removes it, so a second take finds nothing.
        Assert.False(UrlOpener.UnopenedOf(scene).TryTake(out _));

        // A refused address is no page to show.
        Assert.False(UrlOpener.Open(scene, "file:///etc/passwd"));
        Assert.False(UrlOpener.UnopenedOf(scene).TryTake(out _));
    }
}
