using Tovenrik.Runtime.Audio;
using Tovenrik.Runtime.Particles;

namespace KitchenFling.Game.World;

/// <summary>A pot of water: kills without changing the look, with a splash.</summary>
public class Pot : Obstacle
{
    /// <summary>The splash.</summary>
    public ParticleEmitter? dropParticle;

    /// <inheritdoc />
    public override SoundEffect FeedbackSound => SoundEffect.Splash;

    /// <inheritdoc />
    public override void Run() => dropParticle?.Play();
}
