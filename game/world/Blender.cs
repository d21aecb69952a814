using Tovenrik.Runtime.Audio;
using Tovenrik.Runtime.Particles;
using Tovenrik.Runtime.Tweening;

namespace KitchenFling.Game.World;

/// <summary>A blender: swallows what falls into it, with particles and a shake.</summary>
public class Blender : Obstacle
{
    /// <summary>The blending particles.</summary>
    public ParticleEmitter? blendParticle;

    /// <summary>The jar's shake.</summary>
    public TweenAnimation? vibration;

    /// <inheritdoc />
    public override SoundEffect FeedbackSound => SoundEffect.Blend;

    /// <inheritdoc />
    public override void Run()
    {
        blendParticle?.Play();
        if (vibration is not null)
        {
            vibration.Rewind();
            vibration.Play();
        }
    }
}
