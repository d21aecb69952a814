using Tovenrik.Runtime.Particles;
using Tovenrik.Runtime.Input;
using Tovenrik.Runtime.Platform;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;

namespace Tovenrik.Widgets.FeedbackEffects;

/// <summary>
/// Bursts the particle emitter on its object with a random positive or negative emoji picture. The picture is set
/// on the shared material of the object's <see cref="ParticleImage"/>, so every graphic using that material shows it.
/// Keys K (positive) and L (negative) play the feedback in every build, as test hooks.
/// </summary>
/// <remarks>
/// The particle image draws the material's texture only while its own sprite list is empty. When the particle image
/// has no material, one is made for it on creation.
/// </remarks>
public sealed class EmojiFeedbackWidget : Component
{
    /// <summary>Which set of pictures a feedback draws from.</summary>
    public enum Feedback
    {
        Positive = 0,
        Negative = 1,
    }

    /// <summary>Pictures of positive feedback; one is picked at random, each equally likely.</summary>
    public UITexture[] positiveEmojis = Array.Empty<UITexture>();

    /// <summary>Pictures of negative feedback; one is picked at random, each equally likely.</summary>
    public UITexture[] negativeEmojis = Array.Empty<UITexture>();

    /// <summary>Play <see cref="awakeFeedback"/> each time the component is enabled.</summary>
    public bool playOnEnable = false;

    /// <summary>The feedback played on enable.</summary>
    public Feedback awakeFeedback = Feedback.Positive;

    private ParticleEmitter? _particleSystem;
    private UIMaterial? _particleMaterial;
    private Random _random = new();

    /// <summary>The emitter on this object, found on creation.</summary>
    public ParticleEmitter? ParticleSystem => _particleSystem;

    /// <summary>The shared material whose main texture is swapped, found (or made) on creation.</summary>
    public UIMaterial? ParticleMaterial => _particleMaterial;

    /// <summary>Seeds the picture choice (tests and reproducible runs).</summary>
    public void SetRandomSeed(int seed) => _random = new Random(seed);

    /// <summary>Restarts the burst with a random positive picture.</summary>
    public void PlayPositiveFeedback() => Play(positiveEmojis);

    /// <summary>Restarts the burst with a random negative picture.</summary>
    public void PlayNegativeFeedback() => Play(negativeEmojis);

    protected override void OnCreate()
    {
        _particleSystem = GetComponent<ParticleEmitter>();
        var renderer = GetComponent<ParticleImage>();
        if (renderer is not null)
        {
            renderer.Material ??= new UIMaterial(UIShaders.Default) { Name = "EmojiParticles" };
            _particleMaterial = renderer.Material;
        }
    }

    protected override void OnEnabled()
    {
        if (playOnEnable)
        {
            if (awakeFeedback == Feedback.Negative)
            {
                PlayNegativeFeedback();
            }
            else
            {
                PlayPositiveFeedback();
            }
        }
    }

    protected override void OnUpdate()
    {
        var keys = InputReader.Of(Scene);
        if (keys.WasKeyPressed(Key.K))
        {
            PlayPositiveFeedback();
        }

        if (keys.WasKeyPressed(Key.L))
        {
            PlayNegativeFeedback();
        }
    }

    private void Play(UITexture[]? emojis)
    {
        var ps = _particleSystem;
        if (ps is null)
        {
            return;
        }

        if (ps.IsPlaying)
        {
            ps.Stop(clear: true);
        }

        // An empty set keeps the picture shown last.
        if (_particleMaterial is not null && emojis is { Length: > 0 })
        {
            _particleMaterial.MainTexture = emojis[_random.Next(emojis.Length)];
        }

        ps.Play();
    }
}
