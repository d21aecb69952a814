using Tovenrik.Runtime.Diagnostics;

namespace Tovenrik.Runtime.Animation;

/// <summary>
/// Plays named states (procedural clips) on layers and puts their pose offsets on a transform each frame, on top of
/// whatever else moves it. Each layer plays one state at a time; the first state added to a layer plays when the
/// component is enabled. Layers combine in order: positions add, rotations compose, scales multiply.
/// Time is the scene's scaled time (or real time with <see cref="UseUnscaledTime"/>) times <see cref="Speed"/>.
/// </summary>
public sealed class AnimationController : Component
{
    private readonly List<Layer> layers = new();
    private readonly PoseWriter writer = new();

    /// <summary>The animated transform; null means this object's.</summary>
    public Transform? Target { get; set; }

    /// <summary>Playback rate of every layer; 0 freezes the current pose.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Advance on real time instead of scaled time.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Number of layers that have states.</summary>
    public int LayerCount => layers.Count;

    /// <summary>Adds a state named <paramref name="name"/> playing <paramref name="clip"/> on <paramref name="layer"/>.</summary>
    public AnimationController AddState(string name, AnimationClip clip, int layer = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        while (layers.Count <= layer)
        {
            layers.Add(new Layer());
        }

        var l = layers[layer];
        l.States[name] = clip;
        l.DefaultState ??= name;
        return this;
    }

    /// <summary>True when the layer has a state of that name.</summary>
    public bool HasState(string name, int layer = 0) => layer >= 0 && layer < layers.Count && layers[layer].States.ContainsKey(name);

    /// <summary>
    /// Plays the state <paramref name="stateName"/> on <paramref name="layer"/> from <paramref name="normalizedTime"/>
    /// (0 = start, 1 = end of one play). An unknown state is logged and changes nothing.
    /// </summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        if (!HasState(stateName, layer))
        {
            Log.Warning($"{this}: no animation state '{stateName}' on layer {layer}.");
            return;
        }

        var l = layers[layer];
        l.Current = stateName;
        l.Head.Start(l.States[stateName], normalizedTime);
        if (IsActiveAndEnabled)
        {
            WritePose();
        }
    }

    /// <summary>The state playing on <paramref name="layer"/>, or null.</summary>
    public string? GetCurrentState(int layer = 0) => layer >= 0 && layer < layers.Count ? layers[layer].Current : null;

    /// <summary>Normalised time of the layer's state: 0..1 for one play, growing past 1 on looping states.</summary>
    public float GetNormalizedTime(int layer = 0) => layer >= 0 && layer < layers.Count ? layers[layer].Head.NormalizedTime : 0f;

    protected internal override void OnEnabled()
    {
        foreach (var l in layers)
        {
            if (l.Current is null && l.DefaultState is not null)
            {
                l.Current = l.DefaultState;
                l.Head.Start(l.States[l.DefaultState], 0f);
            }
        }

        WritePose();
    }

    protected internal override void OnUpdate()
    {
        var time = Scene.Time;
        var dt = (UseUnscaledTime ? time.UnscaledDeltaTime : time.ScaledDelta) * Speed;
        var dirty = false;
        foreach (var l in layers)
        {
            l.Head.Advance(dt);
            dirty |= l.Head.Dirty;
        }

        if (dirty)
        {
            WritePose();
        }
    }

    private void WritePose()
    {
        var offset = PoseOffset.Identity;
        var any = false;
        foreach (var l in layers)
        {
            if (l.Head.Clip is not null)
            {
                offset = PoseOffset.Combine(offset, l.Head.Sample());
                any = true;
            }

            l.Head.Dirty = false;
        }

        if (any)
        {
            writer.Write(Target ?? Transform, offset);
        }
    }

    private sealed class Layer
    {
        public readonly Dictionary<string, AnimationClip> States = new(StringComparer.Ordinal);
        public readonly ClipPlayhead Head = new();
        public string? DefaultState;
        public string? Current;
    }
}

/// <summary>
/// A plain animation: a list of clips, one playing at a time, and a default clip played when the component is
/// enabled (unless <see cref="PlayOnEnable"/> is off) or by <see cref="Play()"/>. A clip that does not loop holds
/// its last pose when it ends. Poses go on top of whatever else moves the transform.
/// </summary>
public sealed class AnimationPlayer : Component
{
    private readonly Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);
    private readonly ClipPlayhead head = new();
    private readonly PoseWriter writer = new();
    private bool playing;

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
    public bool IsPlaying => playing && head.IsRunning;

    /// <summary>The clip last played, or null.</summary>
    public AnimationClip? CurrentClip => head.Clip;

    /// <summary>Normalised time of the current clip.</summary>
    public float NormalizedTime => head.NormalizedTime;

    /// <summary>Adds a clip that <see cref="Play(string)"/> can name; the first one added becomes the default clip if none is set.</summary>
    public AnimationPlayer AddClip(AnimationClip clip)
    {
        clips[clip.Name] = clip;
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
        if (clips.TryGetValue(clipName, out var clip))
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
    public void Stop() => playing = false;

    protected internal override void OnEnabled()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected internal override void OnUpdate()
    {
        if (!playing)
        {
            return;
        }

        var time = Scene.Time;
        head.Advance((UseUnscaledTime ? time.UnscaledDeltaTime : time.ScaledDelta) * Speed);
        if (head.Dirty)
        {
            head.Dirty = false;
            writer.Write(Target ?? Transform, head.Sample());
        }
    }

    private void Start(AnimationClip clip)
    {
        head.Start(clip, 0f);
        playing = true;
        head.Dirty = false;
        writer.Write(Target ?? Transform, head.Sample());
    }
}
