using System.Text.RegularExpressions;
using KitchenFling.Tools.Report;

namespace KitchenFling.Report.Tests;

/// <summary>The page as a browser shows it (skipped where no Chromium is installed; CI installs Debian's).</summary>
public sealed partial class BrowserPageTests
{
    [Fact]
    public async Task ThePageOpensInAHeadlessBrowserWithEveryChartDrawn()
    {
        if (Browser.Find() is not { } browser)
        {
            Assert.Skip("no chromium on PATH (apt-get install chromium)");
            return;
        }

        using var fixture = new RecordFixture();
        var page = Path.Combine(fixture.Root, "report.html");
        var options = ReportOptions.Parse(["--out", page, fixture.Root], out _)!;
        Assert.Equal(0, MakersReport.Run(options, new StringWriter()));

        var dom = await Browser.Run(browser, page, "--virtual-time-budget=10000", "--dump-dom");
        var shot = Path.Combine(fixture.Root, "report.png");
        await Browser.Run(browser, page, "--window-size=1240,4000", "--screenshot=" + shot);

        // The page's own script marks every chart the browser decoded; the body tells how many of all.
        var charts = MakersReport.Charts + 3;
        Assert.Matches($"data-charts=\"{charts}/{charts}\"", dom);
        Assert.Equal(charts, DrawnYes().Matches(dom).Count);
        Assert.DoesNotMatch("data-drawn=\"no\"", dom);
        Assert.True(new FileInfo(shot).Length > 50_000, "the screenshot is next to empty");
    }

    [GeneratedRegex("<img class=\"chart\"[^>]*data-drawn=\"yes\"")]
    private static partial Regex DrawnYes();
}
