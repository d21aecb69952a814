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
    private readonly List<Layer> _layers = new();
    private readonly PoseWriter _writer = new();

    /// <summary>The animated transform; null means this object's.</summary>
    public Transform? Target { get; set; }

    /// <summary>Playback rate of every layer; 0 freezes the current pose.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Advance on real time instead of scaled time.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Number of layers that have states.</summary>
    public int LayerCount => _layers.Count;

    /// <summary>Adds a state named <paramref name="name"/> playing <paramref name="clip"/> on <paramref name="layer"/>.</summary>
    public AnimationController AddState(string name, AnimationClip clip, int layer = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        while (_layers.Count <= layer)
        {
            _layers.Add(new Layer());
        }

        var l = _layers[layer];
        l.States[name] = clip;
        l.DefaultState ??= name;
        return this;
    }

    /// <summary>True when the layer has a state of that name.</summary>
    public bool HasState(string name, int layer = 0) => layer >= 0 && layer < _layers.Count && _layers[layer].States.ContainsKey(name);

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

        var l = _layers[layer];
        l.Current = stateName;
        l.Head.Start(l.States[stateName], normalizedTime);
        if (IsActiveAndEnabled)
        {
            WritePose();
        }
    }

    /// <summary>The state playing on <paramref name="layer"/>, or null.</summary>
    public string? GetCurrentState(int layer = 0) => layer >= 0 && layer < _layers.Count ? _layers[layer].Current : null;

    /// <summary>Normalised time of the layer's state: 0..1 for one play, growing past 1 on looping states.</summary>
    public float GetNormalizedTime(int layer = 0) => layer >= 0 && layer < _layers.Count ? _layers[layer].Head.NormalizedTime : 0f;

    protected internal override void OnEnabled()
    {
        foreach (var l in _layers)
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
        foreach (var l in _layers)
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
        foreach (var l in _layers)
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
            _writer.Write(Target ?? Transform, offset);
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
