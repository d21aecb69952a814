using Tovenrik.Runtime.UI;

namespace Tovenrik.MarketingSDK;

/// <summary>
/// The placeholder rewarded ad: covers the screen and stops game time; close reports no reward, claim reports the
/// reward. Either puts back the time scale it found.
/// </summary>
public sealed class DummyRewardedAd : DummyFullScreenAd
{
    /// <summary>Closes the screen with the reward.</summary>
    public Button? claimButton;

    private Action<bool>? _closeCallback;

    /// <summary>Shows the screen and stops game time; <paramref name="closeCallback"/> receives whether the reward was claimed.</summary>
    public void ShowAd(Action<bool>? closeCallback)
    {
        _closeCallback = closeCallback;
        Show();
    }

    protected override void OnCreate()
    {
        if (claimButton is not null)
        {
            claimButton.OnClick += Claim;
        }

        base.OnCreate();
    }

    protected override void Close() => Finish(false);

    private void Claim() => Finish(true);

    private void Finish(bool earned)
    {
        Hide();
        var callback = _closeCallback;
        _closeCallback = null;
        callback?.Invoke(earned);
    }
}
