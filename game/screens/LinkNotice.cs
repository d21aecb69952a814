using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime.Platform;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;

namespace KitchenFling.Game.Screens;

/// <summary>
/// A small notice at the bottom of the window when a page (the terms of use, the privacy policy) could not be opened
/// in a browser: it says so and shows the page's address, so the player can open it by hand. It goes after
/// <see cref="ShownSeconds"/> of real time, or at a tap on it. Addresses come from the scene's page opener
/// (<see cref="UrlOpener.UnopenedOf"/>), also those it learns of only after the opener gave up.
/// </summary>
public sealed class LinkNotice : Component
{
    /// <summary>Seconds of real time the notice stays up.</summary>
    public const float ShownSeconds = 12f;

    private float _left;

    /// <summary>The notice's card; a tap on it closes it.</summary>
    public Button Card = null!;

    /// <summary>The line that shows the address.</summary>
    public TextElement AddressText = null!;

    /// <summary>The address shown, or null while the notice is hidden.</summary>
    public string? Address { get; private set; }

    /// <summary>True while the notice is up.</summary>
    public bool IsShown => Card.Object.ActiveSelf;

    /// <summary>Shows the notice for <paramref name="address"/>.</summary>
    public void Show(string address)
    {
        Address = address;
        AddressText.Text = address;
        _left = ShownSeconds;
        Card.Object.SetActive(true);
        EventLines.Write(("event", "notice"), ("text", "no browser"), ("address", address), ("frame", Scene.Time.FrameCount));
    }

    /// <summary>Hides the notice.</summary>
    public void Hide()
    {
        Address = null;
        Card.Object.SetActive(false);
    }

    protected override void OnCreate()
    {
        Card.OnClick += Hide;
        Card.Object.SetActive(false);
    }

    protected override void OnDestroyed() => Card.OnClick -= Hide;

    protected override void OnUpdate()
    {
        string? latest = null;
        var unopened = UrlOpener.UnopenedOf(Scene);
        while (unopened.TryTake(out var address))
        {
            latest = address;
        }

        if (latest is not null)
        {
            Show(latest);
            return;
        }

        if (IsShown)
        {
            _left -= Scene.Time.UnscaledDeltaTime;
            if (_left <= 0f)
            {
                Hide();
            }
        }
    }
}
