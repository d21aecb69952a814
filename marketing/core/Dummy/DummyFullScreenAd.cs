using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;

namespace Tovenrik.MarketingSDK;

/// <summary>
/// What the full-screen placeholder ads share: the screen covers everything and stops game time while it is up, and
/// puts back the time scale it found when it closes; its close button closes it.
/// </summary>
public abstract class DummyFullScreenAd : Component
{
    /// <summary>Closes the screen.</summary>
    public Button? closeButton;

    private float? _timeScaleBefore;

    /// <summary>Whether the screen is up.</summary>
    public bool IsShowing => Object.ActiveSelf;

    protected override void OnCreate()
    {
        if (closeButton is not null)
        {
            closeButton.OnClick += Close;
        }

        Object.SetActive(false);
    }

    /// <summary>Shows the screen and stops game time (the time scale found is kept until <see cref="Hide"/>).</summary>
    protected void Show()
    {
        Object.SetActive(true);
        _timeScaleBefore ??= Scene.Time.TimeScale;
        Scene.Time.TimeScale = 0f;
    }

    /// <summary>
    /// Puts back the time scale found when the screen went up, and hides it; a press on a screen that is not up leaves
    /// the time scale alone.
    /// </summary>
    protected void Hide()
    {
        if (_timeScaleBefore is { } scale)
        {
            Scene.Time.TimeScale = scale;
        }

        _timeScaleBefore = null;
        Object.SetActive(false);
    }

    /// <summary>The close button was pressed.</summary>
    protected abstract void Close();
}
