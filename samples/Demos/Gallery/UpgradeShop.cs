using System.Globalization;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;
using Tovenrik.Widgets.Buttons;

namespace KitchenFling.Demos.Gallery;

/// <summary>The upgrade button's coins: each level costs more; the button is enabled only while the coins cover the price.</summary>
public sealed class UpgradeShop : Component
{
    private int coins = 60;
    private int level = 1;

    /// <summary>The upgrade button.</summary>
    public UpgradeButton? Upgrade { get; set; }

    /// <summary>Shows the coins.</summary>
    public TextElement? Wallet { get; set; }

    private int Price => 25 * level;

    /// <summary>Buys the next level when the coins cover it.</summary>
    public void Buy()
    {
        if (coins < Price)
        {
            return;
        }

        coins -= Price;
        level++;
        Refresh();
    }

    /// <summary>Adds 40 coins.</summary>
    public void Earn()
    {
        coins += 40;
        Refresh();
    }

    protected override void OnStart() => Refresh();

    private void Refresh()
    {
        if (Upgrade is null)
        {
            return;
        }

        Upgrade.SetTitleText(string.Create(CultureInfo.InvariantCulture, $"Knife level {level}"));
        Upgrade.SetCurrency(Price);
        Upgrade.SetEnabled(coins >= Price);
        if (Wallet is not null)
        {
            Wallet.Text = string.Create(CultureInfo.InvariantCulture, $"coins: {coins}");
        }
    }
}
