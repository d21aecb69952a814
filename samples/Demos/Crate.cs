using Tovenrik.Runtime.Rendering;
using Tovenrik.Runtime;

namespace KitchenFling.Demos;

/// <summary>The crate the ball knocks about; its look turns red while it is in the goal.</summary>
public sealed class Crate : Component
{
    public Material? Look { get; set; }

    public Color Normal { get; set; } = new(0.98f, 0.66f, 0.3f);

    public Color InGoal { get; set; } = new(0.9f, 0.2f, 0.18f);
}
