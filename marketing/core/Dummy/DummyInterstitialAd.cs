namespace Tovenrik.MarketingSDK;

/// <summary>
/// The placeholder interstitial: covers the screen and stops game time until its close button is pressed, then puts
/// back the time scale it found.
/// </summary>
public sealed class DummyInterstitialAd : DummyFullScreenAd
{
    private Action? _closeCallback;

    /// <summary>Shows the screen and stops game time; <paramref name="closeCallback"/> runs when it closes.</summary>
    public void ShowAd(Action? closeCallback)
    {
        _closeCallback = closeCallback;
        Show();
    }

    protected override void Close()
    {
        Hide();
        var callback = _closeCallback;
        _closeCallback = null;
        callback?.Invoke();
    }
}
