namespace Tovenrik.Runtime.Audio;

/// <summary>An output that plays nothing and writes down every call in order, for tests.</summary>
public sealed class RecordingSoundOutput : ISoundOutput
{
    private readonly Scene _scene;
    private readonly List<SoundCall> _calls = new(256);

    /// <summary>Records calls stamped with <paramref name="scene"/>'s frame count.</summary>
    public RecordingSoundOutput(Scene scene)
    {
        this._scene = scene ?? throw new ArgumentNullException(nameof(scene));
    }

    /// <summary>The calls so far, oldest first.</summary>
    public IReadOnlyList<SoundCall> Calls => _calls;

    /// <summary>The one-shot effects played so far, in order.</summary>
    public IEnumerable<SoundCall> Plays => _calls.Where(c => c.Kind == SoundCallKind.Play);

    /// <summary>Forgets the calls.</summary>
    public void Clear() => _calls.Clear();

    /// <inheritdoc />
    public void Play(SoundEffect effect, int voice, float pan, float volume, float pitch) =>
        _calls.Add(new SoundCall(SoundCallKind.Play, effect, voice, pan, volume, pitch, _scene.Time.FrameCount));

    /// <inheritdoc />
    public void StartLoop(int slot, SoundEffect effect, float pan, float volume) =>
        _calls.Add(new SoundCall(SoundCallKind.LoopStart, effect, slot, pan, volume, 1f, _scene.Time.FrameCount));

    /// <inheritdoc />
    public void StopLoop(int slot) => _calls.Add(new SoundCall(SoundCallKind.LoopStop, default, slot, 0f, 0f, 1f, _scene.Time.FrameCount));

    /// <inheritdoc />
    public void StopAll() => _calls.Add(new SoundCall(SoundCallKind.StopAll, default, -1, 0f, 0f, 1f, _scene.Time.FrameCount));

    /// <inheritdoc />
    public void Dispose()
    {
    }
}
