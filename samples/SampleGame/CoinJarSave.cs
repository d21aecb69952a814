using Tovenrik.Utilities.Save;

namespace CoinJar;

/// <summary>What Coin Jar keeps between runs: the save system stores these fields under "CoinJar.CoinJarSave".</summary>
[SaveDefinitionClass]
public static class CoinJarSave
{
    /// <summary>The most coins dropped in one round.</summary>
    public static int BestCoins;

    /// <summary>Rounds played to their end.</summary>
    public static int RoundsPlayed;
}
