using Tovenrik.Runtime.Diagnostics;

namespace Tovenrik.Runtime.Animation;

/// <summary>
/// A plain animation: a list of clips, one playing at a time, and a default clip played when the component is
/// enabled (unless <see cref="PlayOnEnable"/> is off) or by <see cref="Play()"/>. A clip that does not loop holds
/// its last pose when it ends. Poses go on top of whatever else moves the transform.
/// </summary>
public sealed class AnimationPlayer : Component
{
    private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);
    private readonly ClipPlayhead _head = new();
    private readonly PoseWriter _writer = new();
    private bool _playing;

    /// <summary>The animated transform; null means this object's.</summary>
    public Transform? Target { get; set; }

    /// <summary>The clip <see cref="Play()"/> plays.</summary>
    public AnimationClip? DefaultClip { get; set; }

    /// <summary>Play the default clip each time the component is enabled.</summary>
    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Playback rate; 0 freezes the pose.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Advance on real time instead of scaled time.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>True while a clip runs (a non-looping clip stops at its end).</summary>
    public bool IsPlaying => _playing && _head.IsRunning;

    /// <summary>The clip last played, or null.</summary>
    public AnimationClip? CurrentClip => _head.Clip;

    /// <summary>Normalised time of the current clip.</summary>
    public float NormalizedTime => _head.NormalizedTime;

    /// <summary>Adds a clip that <see cref="Play(string)"/> can name; the first one added becomes the default clip if none is set.</summary>
    public AnimationPlayer AddClip(AnimationClip clip)
    {
        _clips[clip.Name] = clip;
        DefaultClip ??= clip;
        return this;
    }

    /// <summary>Plays the default clip from its start. Without one, nothing happens.</summary>
    public void Play()
    {
        if (DefaultClip is not null)
        {
            Start(DefaultClip);
        }
    }

    /// <summary>Plays the named clip from its start; an unknown name is logged and changes nothing.</summary>
    public void Play(string clipName)
    {
        if (_clips.TryGetValue(clipName, out var clip))
        {
            Start(clip);
        }
        else if (DefaultClip is not null && DefaultClip.Name == clipName)
        {
            Start(DefaultClip);
        }
        else
        {
            Log.Warning($"{this}: no animation clip '{clipName}'.");
        }
    }

    /// <summary>Stops advancing; the pose stays where it is.</summary>
    public void Stop() => _playing = false;

    protected internal override void OnEnabled()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected internal override void OnUpdate()
    {
        if (!_playing)
        {
            return;
        }

        var time = Scene.Time;
        _head.Advance((UseUnscaledTime ? time.UnscaledDeltaTime : time.ScaledDelta) * Speed);
        if (_head.Dirty)
        {
            _head.Dirty = false;
            _writer.Write(Target ?? Transform, _head.Sample());
        }
    }

    private void Start(AnimationClip clip)
    {
        _head.Start(clip, 0f);
        _playing = true;
        _head.Dirty = false;
        _writer.Write(Target ?? Transform, _head.Sample());
    }
}
