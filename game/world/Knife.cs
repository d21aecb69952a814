using Tovenrik.Runtime.Audio;

namespace KitchenFling.Game.World;

/// <summary>A knife: shreds what falls into it.</summary>
public class Knife : Obstacle
{
    /// <inheritdoc />
    public override SoundEffect FeedbackSound => SoundEffect.Chop;

    /// <inheritdoc />
    public override void Run()
    {
    }
}
