using Tovenrik.Runtime;
using Tovenrik.Runtime.UI;

namespace CoinJar;

/// <summary>Plays a round with no one at the screen (headless runs): taps the jar five times a second.</summary>
public sealed class Autoplay : Component
{
    /// <summary>Seconds between two taps.</summary>
    public const float TapInterval = 0.2f;

    private float _untilTap = TapInterval;

    /// <summary>The button it taps.</summary>
    public Button? Jar { get; set; }

    protected override void OnUpdate()
    {
        _untilTap -= Scene.Time.DeltaTime;
        if (_untilTap <= 0f && Jar is not null)
        {
            _untilTap += TapInterval;
            Jar.Press();
        }
    }
}
