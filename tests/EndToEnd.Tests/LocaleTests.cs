/*
 * Runs the program headless under locales that write decimals with a comma, and checks that its
 * log, settings file and level check still use a point. The first run draws 300 frames and leaves
 * files to read. The second checks a single level and is judged by its output line. Both get the
 * same environment.
 */
using System.Text.RegularExpressions;

namespace KitchenFling.EndToEnd.Tests;

/// <summary>With the runtime's culture data on and a German or Turkish locale, numbers still read "0.18".</summary>
public sealed partial class LocaleTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "kf-e2e-locale-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    [Theory]
    [InlineData("de_DE.UTF-8")]
    [InlineData("tr_TR.UTF-8")]
    public void NumbersWrittenForPeopleAndFilesUseTheInvariantCultureInEveryLocale(string locale)
    {
        // Invariant mode is switched off so that the locale can really affect formatting, and
        // LC_ALL takes precedence over LANG and the other locale variables.
        var env = new Dictionary<string, string>
        {
            ["DOTNET_SYSTEM_GLOBALIZATION_INVARIANT"] = "0",
            ["LANG"] = locale,
            ["LC_ALL"] = locale,
        };
        // The block ends the first run before its files are read.
        using (var run = AppProcess.Start(string.Empty, env, "--headless", "--frames", "300", "--data-dir", _data))
        {
            run.WaitForLine(l => l.Contains("\"state\": \"Menu\"", StringComparison.Ordinal), TimeSpan.FromSeconds(120), "the menu");
            Assert.Equal(0, run.WaitForExit(TimeSpan.FromSeconds(120)));
        }

        var log = File.ReadAllText(Path.Combine(_data, "kitchen-fling.log"));
        Assert.Matches(FirstFrame(), log);
        Assert.DoesNotMatch(CommaDecimal(), log);
        Assert.DoesNotMatch(CommaDecimal(), File.ReadAllText(Path.Combine(_data, "settings.json")));

        using var check = AppProcess.Start(string.Empty, env, "--headless", "--check-levels", "--level", "0");
        var line = check.WaitForLine(l => l.StartsWith("level 00", StringComparison.Ordinal), TimeSpan.FromSeconds(300), "the level check");
        Assert.Matches(@"won in \d+ throws?, \d+\.\d s$", line);
        Assert.Equal(0, check.WaitForExit(TimeSpan.FromSeconds(300)));
    }

    [GeneratedRegex(@"first frame drawn \d+\.\d\d s")]
    private static partial Regex FirstFrame();

    /// <summary>
    /// Catches "0,18 s" in running text and a whole quoted value such as "0,18" in JSON.
    /// </summary>
    [GeneratedRegex(@"\d,\d+ s|""\d+,\d+""")]
    private static partial Regex CommaDecimal();
}
