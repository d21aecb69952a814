using Tovenrik.Runtime.Diagnostics;

namespace Tovenrik.Runtime.Tweening;

/// <summary>
/// A handle to a sequence: tweens, waits and callbacks laid out on one timeline (seconds from the sequence's start)
/// and played as one tween. Set the children up (ease, loops, delay) before adding them; a child with endless
/// loops plays once. Children are driven by the sequence: their own play, pause and kill calls are ignored.
/// With restart loops every child goes back to its start value at the start of each loop.
/// </summary>
public readonly struct Sequence : IEquatable<Sequence>
{
    private readonly TweenNode? _node;
    private readonly int _version;

    internal Sequence(TweenNode node)
    {
        this._node = node;
        _version = node.Version;
    }

    /// <summary>True while the sequence exists (not killed).</summary>
    public bool IsActive => _node is not null && _node.Version == _version && _node.Alive;

    /// <summary>True while the sequence is set to advance.</summary>
    public bool IsPlaying => AsTween.IsPlaying;

    /// <summary>Length of one loop of the timeline, in seconds.</summary>
    public float Duration => IsActive ? _node!.SeqDuration : 0f;

    /// <summary>Seconds played, delay included.</summary>
    public float Elapsed => AsTween.Elapsed;

    /// <summary>The same sequence as a plain tween handle (for nesting, or storing with other tweens).</summary>
    public Tween AsTween => _node is not null && _node.Version == _version ? new Tween(_node) : default;

    public static implicit operator Tween(Sequence s) => s.AsTween;

    private bool Buildable => IsActive && !_node!.SeqStarted;

    /// <summary>Adds <paramref name="tween"/> at the end of the timeline.</summary>
    public Sequence Append(Tween tween) => Add(tween, Buildable ? _node!.SeqDuration : 0f, true);

    /// <summary>Adds <paramref name="tween"/> to start together with the step added last.</summary>
    public Sequence Join(Tween tween) => Add(tween, Buildable ? _node!.LastInsertTime : 0f, false);

    /// <summary>Adds <paramref name="tween"/> to start at <paramref name="time"/> seconds into the timeline.</summary>
    public Sequence Insert(float time, Tween tween) => Add(tween, Math.Max(0f, time), false);

    /// <summary>Adds a wait of <paramref name="seconds"/> at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (Buildable)
        {
            _node!.LastInsertTime = _node.SeqDuration;
            _node.SeqDuration += Math.Max(0f, seconds);
        }

        return this;
    }

    /// <summary>Adds a call at the end of the timeline.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(Buildable ? _node!.SeqDuration : 0f, callback);

    /// <summary>Adds a call at <paramref name="time"/> seconds into the timeline.</summary>
    public Sequence InsertCallback(float time, Action callback)
    {
        if (!Buildable)
        {
            return this;
        }

        var c = _node!.Runner.Rent(TweenKind.Callback);
        c.OnComplete = callback;
        c.Playing = false;
        Attach(c, Math.Max(0f, time));
        _node.SeqDuration = Math.Max(_node.SeqDuration, c.StartInParent);
        return this;
    }

    private Sequence Add(Tween tween, float time, bool append)
    {
        if (!Buildable)
        {
            return this;
        }

        var child = tween.Node ?? throw new ArgumentException("The tween was killed or never made.", nameof(tween));
        if (ReferenceEquals(child, _node))
        {
            throw new ArgumentException("A sequence cannot hold itself.", nameof(tween));
        }

        if (child.Parent is not null || child.Started || child.SeqStarted || child.Elapsed > 0)
        {
            throw new ArgumentException("The tween already runs or belongs to a sequence.", nameof(tween));
        }

        if (!ReferenceEquals(child.Runner, _node!.Runner))
        {
            throw new ArgumentException("The tween belongs to another scene.", nameof(tween));
        }

        if (child.Loops < 0)
        {
            Log.Warning("A tween with endless loops was added to a sequence; it plays once.");
            child.Loops = 1;
        }

        child.Playing = false;
        child.AutoKill = false;
        Attach(child, time);
        var end = time + child.FullDuration;
        _node.SeqDuration = append ? _node.SeqDuration + child.FullDuration : Math.Max(_node.SeqDuration, end);
        return this;
    }

    private void Attach(TweenNode child, float time)
    {
        child.Parent = _node;
        child.StartInParent = time;
        _node!.LastInsertTime = time;
        var list = _node.Children;
        var at = list.Count;
        while (at > 0 && list[at - 1].StartInParent > time)
        {
            at--;
        }

        list.Insert(at, child);
    }

    /// <summary>See <see cref="Tween.SetLoops"/>.</summary>
    public Sequence SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        AsTween.SetLoops(loops, type);
        return this;
    }

    /// <summary>See <see cref="Tween.SetDelay"/>.</summary>
    public Sequence SetDelay(float seconds)
    {
        AsTween.SetDelay(seconds);
        return this;
    }

    /// <summary>See <see cref="Tween.SetUnscaled"/>.</summary>
    public Sequence SetUnscaled(bool unscaled = true)
    {
        AsTween.SetUnscaled(unscaled);
        return this;
    }

    /// <summary>See <see cref="Tween.SetAutoKill"/>.</summary>
    public Sequence SetAutoKill(bool autoKill)
    {
        AsTween.SetAutoKill(autoKill);
        return this;
    }

    /// <summary>See <see cref="Tween.SetLink"/>.</summary>
    public Sequence SetLink(SceneObject obj)
    {
        AsTween.SetLink(obj);
        return this;
    }

    /// <summary>See <see cref="Tween.OnComplete"/>.</summary>
    public Sequence OnComplete(Action callback)
    {
        AsTween.OnComplete(callback);
        return this;
    }

    /// <summary>Called at the end of each loop.</summary>
    public Sequence OnStepComplete(Action callback)
    {
        AsTween.OnStepComplete(callback);
        return this;
    }

    /// <summary>See <see cref="Tween.OnUpdate"/>.</summary>
    public Sequence OnUpdate(Action callback)
    {
        AsTween.OnUpdate(callback);
        return this;
    }

    public Sequence Play()
    {
        AsTween.Play();
        return this;
    }

    public Sequence Pause()
    {
        AsTween.Pause();
        return this;
    }

    public Sequence Rewind()
    {
        AsTween.Rewind();
        return this;
    }

    public Sequence Restart()
    {
        AsTween.Restart();
        return this;
    }

    public void Complete() => AsTween.Complete();

    public void Kill(bool complete = false) => AsTween.Kill(complete);

    public bool Equals(Sequence other) => ReferenceEquals(_node, other._node) && _version == other._version;

    public override bool Equals(object? obj) => obj is Sequence s && Equals(s);

    public override int GetHashCode() => HashCode.Combine(_node, _version);

    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);

    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);
}
