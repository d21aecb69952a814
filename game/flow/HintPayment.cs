namespace KitchenFling.Game.Flow;

/// <summary>How a player paid for a hint.</summary>
public enum HintPayment
{
    /// <summary>With coins from the collected total.</summary>
    Coins,

    /// <summary>By watching a rewarded ad to its end.</summary>
    Rewarded,
}
