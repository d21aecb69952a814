using Tovenrik.Runtime;

namespace KitchenFling.Game.Flow;

/// <summary>A further component of the player's object with no behaviour of its own.</summary>
public sealed class PlayerVisualManager : Component
{
}
