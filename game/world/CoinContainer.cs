using Tovenrik.Runtime;

namespace KitchenFling.Game.World;

/// <summary>Groups a level's coins (no behaviour of its own).</summary>
public sealed class CoinContainer : Component
{
}
