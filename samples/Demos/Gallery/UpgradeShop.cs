using System.Globalization;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;
using Tovenrik.Widgets.Buttons;

namespace KitchenFling.Demos.Gallery;

/// <summary>The upgrade button's coins: each level costs more; the button is enabled only while the coins cover the price.</summary>
public sealed class UpgradeShop : Component
{
    private int _coins = 60;
    private int _level = 1;

    /// <summary>The upgrade button.</summary>
    public UpgradeButton? Upgrade { get; set; }

    /// <summary>Shows the coins.</summary>
    public TextElement? Wallet { get; set; }

    private int Price => 25 * _level;

    /// <summary>Buys the next level when the coins cover it.</summary>
    public void Buy()
    {
        if (_coins < Price)
        {
            return;
        }

        _coins -= Price;
        _level++;
        Refresh();
    }

    /// <summary>Adds 40 coins.</summary>
    public void Earn()
    {
        _coins += 40;
        Refresh();
    }

    protected override void OnStart() => Refresh();

    private void Refresh()
    {
        if (Upgrade is null)
        {
            return;
        }

        Upgrade.SetTitleText(string.Create(CultureInfo.InvariantCulture, $"Knife level {_level}"));
        Upgrade.SetCurrency(Price);
        Upgrade.SetEnabled(_coins >= Price);
        if (Wallet is not null)
        {
            Wallet.Text = string.Create(CultureInfo.InvariantCulture, $"coins: {_coins}");
        }
    }
}
