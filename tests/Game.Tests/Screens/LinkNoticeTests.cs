/*
 * Checks the notice that shows a link's address when it could not be opened, both when the opener
 * refuses at once and when a failure is added later from another thread. Each case ends the notice
 * differently, first by its timeout and then by a tap.
 */
using Tovenrik.Runtime.Platform;

namespace KitchenFling.Game.Tests.Screens;

public sealed class LinkNoticeTests
{
    /// <summary>
    /// Refuses every address, which forces the notice to appear and keeps the test from starting a
    /// browser.
    /// </summary>
    private sealed class NoBrowser : IUrlOpener
    {
        public bool Open(string address) => false;
    }

    [Fact]
    public async Task APageNoBrowserCouldOpenShowsItsAddressInTheWindowUntilTappedOrAfterAWhile()
    {
        using var g = new ScreensGame();
        UrlOpener.Use(g.Scene, new NoBrowser());
        var popup = g.Screens.Settings;
        popup.OpenTermsOfUse = () => UrlOpener.Open(g.Scene, "https://example.org/terms");
        g.ToMenu();
        g.Host.Tap("SettingsButton");
        g.StepSeconds(1);
        var notice = g.Screens.Notice;
        Assert.False(notice.IsShown);

        g.Host.Tap("TermsOfUseButton");
        g.Step();
        Assert.True(notice.IsShown);
        Assert.Equal("https://example.org/terms", notice.AddressText.Text);
        // The two waits bracket the timeout: still shown about a second before ShownSeconds, gone
        // about a second after it.
        g.StepSeconds(LinkNoticeSeconds - 1);
        Assert.True(notice.IsShown);
        g.StepSeconds(2);
        Assert.False(notice.IsShown);

        // An opener that gives up later, from another thread: the notice comes up in the next frame; a tap closes it.
        var unopened = UrlOpener.UnopenedOf(g.Scene);
        await Task.Run(() => unopened.Add("https://example.org/privacy"), TestContext.Current.CancellationToken);
        g.Step();
        Assert.True(notice.IsShown);
        Assert.Equal("https://example.org/privacy", notice.Address);
        g.StepSeconds(1);
        g.Host.Tap("LinkNoticeCard");
        Assert.False(notice.IsShown);
        // The tap must close the notice alone and leave the settings popup beneath it open.
        Assert.True(popup.IsShown);
    }

    /// <summary>
    /// Taken from the game's own constant, so the waits follow a change of the duration.
    /// </summary>
    private const float LinkNoticeSeconds = KitchenFling.Game.Screens.LinkNotice.ShownSeconds;
}
