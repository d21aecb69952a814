using Tovenrik.Runtime.Particles;
using Tovenrik.Runtime;

namespace Tovenrik.Widgets.FeedbackEffects;

/// <summary>
/// Starts and stops every particle emitter on its object and below it, after a delay and for an optional duration
/// (for example a screen's confetti). Stopping ends emission only: particles already alive finish their lives.
/// </summary>
/// <remarks>Times are the scene's scaled time in seconds; the schedule is checked after all per-frame calls.</remarks>
public sealed class UIParticleEffect : Component
{
    /// <summary>Play each time the component is enabled.</summary>
    public bool playOnEnable = false;

    /// <summary>Scaled seconds from <see cref="Play"/> to the start of emission.</summary>
    public float playDelay = 0f;

    /// <summary>Scaled seconds of emission; 0 or less emits until <see cref="Stop"/>.</summary>
    public float playDuration = -1f;

    private readonly List<ParticleEmitter> _allParticleSystems = new();
    private bool _isPlayActive;
    private bool _isParticleEmitting;
    private double _playStartTime;

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/> or the end of the duration.</summary>
    public bool IsPlayActive => _isPlayActive;

    /// <summary>True while the emitters have been told to emit.</summary>
    public bool IsParticleEmitting => _isParticleEmitting;

    /// <summary>The emitters found on creation (this object and its children, inactive ones included).</summary>
    public IReadOnlyList<ParticleEmitter> ParticleSystems => _allParticleSystems;

    /// <summary>Starts the schedule now: emission begins after <see cref="playDelay"/>.</summary>
    public void Play()
    {
        _isPlayActive = true;
        _playStartTime = Scene.Time.TotalTime;
    }

    /// <summary>Ends the schedule and the emission.</summary>
    public void Stop()
    {
        _isPlayActive = false;
        StopEmitting();
    }

    protected override void OnCreate()
    {
        Object.GetComponentsInChildren(_allParticleSystems, includeInactive: true);
        _isPlayActive = false;
        StopEmitting();
    }

    protected override void OnEnabled()
    {
        if (playOnEnable)
        {
            Play();
        }
        else
        {
            _isPlayActive = false;
            StopEmitting();
        }
    }

    protected override void OnLateUpdate()
    {
        if (!_isPlayActive)
        {
            return;
        }

        var elapsed = Scene.Time.TotalTime - _playStartTime;
        if (elapsed >= playDelay && !_isParticleEmitting)
        {
            StartEmitting();
        }

        if (playDuration > 0f && elapsed >= playDuration + playDelay)
        {
            _isPlayActive = false;
            StopEmitting();
        }
    }

    private void StartEmitting()
    {
        _isParticleEmitting = true;
        foreach (var ps in _allParticleSystems)
        {
            if (!ps.IsDestroyed)
            {
                ps.Play();
            }
        }
    }

    private void StopEmitting()
    {
        _isParticleEmitting = false;
        foreach (var ps in _allParticleSystems)
        {
            if (!ps.IsDestroyed)
            {
                ps.Stop();
            }
        }
    }
}
