using Tovenrik.Runtime;

namespace KitchenFling.Game.Screens;

/// <summary>
/// Marks an interface element that lies over the level on purpose: a hand pointing at the body, coins flying to the
/// counter, a passing notice. The level's clearance (<see cref="LevelClearance"/>) leaves it and everything under it out.
/// </summary>
public sealed class MayCoverLevel : Component
{
}
