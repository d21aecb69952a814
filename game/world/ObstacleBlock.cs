using Tovenrik.Runtime;

namespace KitchenFling.Game.World;

/// <summary>Kitchen furniture block (no behaviour of its own).</summary>
public sealed class ObstacleBlock : Component
{
}
