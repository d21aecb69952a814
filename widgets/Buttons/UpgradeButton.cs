using System.Globalization;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;

namespace Tovenrik.Widgets.Buttons;

/// <summary>A button with a title, a price and two icons; disabled, it cannot be pressed and its icons show their grey pictures.</summary>
public sealed class UpgradeButton : Component
{
    /// <summary>The button pressed to upgrade.</summary>
    public Button? button;

    /// <summary>Shows the upgrade's title.</summary>
    public TextElement? titleText;

    /// <summary>Shows the price.</summary>
    public TextElement? currencyText;

    /// <summary>The upgrade's icon.</summary>
    public Image? upgradeIconImage;

    /// <summary>The currency's icon.</summary>
    public Image? currencyIconImage;

    /// <summary>Upgrade icon picture while disabled.</summary>
    public Sprite? upgradeIconDisabledSprite;

    /// <summary>Currency icon picture while disabled.</summary>
    public Sprite? currencyIconDisabledSprite;

    private Sprite? _upgradeIconOriginalSprite;
    private Sprite? _currencyIconOriginalSprite;

    /// <summary>Whether the button can be pressed (true after creation).</summary>
    public bool IsEnabled { get; private set; } = true;

    /// <summary>Shows <paramref name="currencyAmount"/> as the price, in plain decimal digits.</summary>
    public void SetCurrency(int currencyAmount)
    {
        if (currencyText is not null)
        {
            currencyText.Text = currencyAmount.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Shows <paramref name="text"/> as the title.</summary>
    public void SetTitleText(string text)
    {
        if (titleText is not null)
        {
            titleText.Text = text;
        }
    }

    /// <summary>Enables or disables the button; the icons show their own or their disabled pictures.</summary>
    public void SetEnabled(bool enabled)
    {
        IsEnabled = enabled;
        if (button is not null)
        {
            button.Interactable = enabled;
        }

        if (upgradeIconImage is not null)
        {
            upgradeIconImage.Sprite = enabled ? _upgradeIconOriginalSprite : upgradeIconDisabledSprite;
        }

        if (currencyIconImage is not null)
        {
            currencyIconImage.Sprite = enabled ? _currencyIconOriginalSprite : currencyIconDisabledSprite;
        }
    }

    protected override void OnCreate()
    {
        IsEnabled = true;
        _upgradeIconOriginalSprite = upgradeIconImage?.Sprite;
        _currencyIconOriginalSprite = currencyIconImage?.Sprite;
    }
}
