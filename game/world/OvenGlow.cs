using Tovenrik.Runtime;

namespace KitchenFling.Game.World;

/// <summary>The oven's glow (no behaviour of its own).</summary>
public sealed class OvenGlow : Component
{
}
