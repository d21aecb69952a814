namespace Tovenrik.Runtime.Audio;

/// <summary>
/// Where the <see cref="SoundPlayer"/> sends its sounds: the audio device, nothing, or a record for tests. Pan is
/// -1 (left) to 1 (right), volume 0 to 1, pitch a factor of the recorded speed (1 unchanged). Voices are numbered from
/// 0 within each effect (at most <see cref="SoundPlayer.VoicesPerEffect"/>); loop slots from 0 (at most
/// <see cref="SoundPlayer.MaxLoops"/>). Calls come on the main thread and must not allocate.
/// </summary>
public interface ISoundOutput : IDisposable
{
    /// <summary>Starts <paramref name="effect"/> on its voice <paramref name="voice"/> (restarting it if it still plays).</summary>
    void Play(SoundEffect effect, int voice, float pan, float volume, float pitch);

    /// <summary>Starts looping <paramref name="effect"/> in loop slot <paramref name="slot"/> until <see cref="StopLoop"/>.</summary>
    void StartLoop(int slot, SoundEffect effect, float pan, float volume);

    /// <summary>Stops the loop in <paramref name="slot"/> (nothing when it does not play).</summary>
    void StopLoop(int slot);

    /// <summary>Stops every voice and loop at once.</summary>
    void StopAll();
}

/// <summary>An output that plays nothing (no audio device, a headless run); it only counts what it was asked to play.</summary>
public sealed class SilentSoundOutput : ISoundOutput
{
    /// <summary>Sounds asked for so far (plays and loop starts).</summary>
    public int Requests { get; private set; }

    /// <inheritdoc />
    public void Play(SoundEffect effect, int voice, float pan, float volume, float pitch) => Requests++;

    /// <inheritdoc />
    public void StartLoop(int slot, SoundEffect effect, float pan, float volume) => Requests++;

    /// <inheritdoc />
    public void StopLoop(int slot)
    {
    }

    /// <inheritdoc />
    public void StopAll()
    {
    }

    /// <inheritdoc />
    public void Dispose()
    {
    }
}

/// <summary>What a recorded sound call was.</summary>
public enum SoundCallKind
{
    /// <summary>A one-shot effect started.</summary>
    Play,

    /// <summary>A loop started.</summary>
    LoopStart,

    /// <summary>A loop stopped.</summary>
    LoopStop,

    /// <summary>Everything stopped (the sound switched off).</summary>
    StopAll,
}

/// <summary>One call a <see cref="RecordingSoundOutput"/> received, with the scene's frame count at the time.</summary>
/// <param name="Kind">What was asked.</param>
/// <param name="Effect">The effect (default for <see cref="SoundCallKind.LoopStop"/> and <see cref="SoundCallKind.StopAll"/>).</param>
/// <param name="Voice">The effect's voice, or the loop slot for loops; -1 for <see cref="SoundCallKind.StopAll"/>.</param>
/// <param name="Pan">-1 (left) to 1 (right).</param>
/// <param name="Volume">0 to 1.</param>
/// <param name="Pitch">Speed factor, 1 unchanged.</param>
/// <param name="Frame">The scene's frame count when it was asked.</param>
public readonly record struct SoundCall(SoundCallKind Kind, SoundEffect Effect, int Voice, float Pan, float Volume, float Pitch, int Frame);

/// <summary>An output that plays nothing and writes down every call in order, for tests.</summary>
public sealed class RecordingSoundOutput : ISoundOutput
{
    private readonly Scene scene;
    private readonly List<SoundCall> calls = new(256);

    /// <summary>Records calls stamped with <paramref name="scene"/>'s frame count.</summary>
    public RecordingSoundOutput(Scene scene)
    {
        this.scene = scene ?? throw new ArgumentNullException(nameof(scene));
    }

    /// <summary>The calls so far, oldest first.</summary>
    public IReadOnlyList<SoundCall> Calls => calls;

    /// <summary>The one-shot effects played so far, in order.</summary>
    public IEnumerable<SoundCall> Plays => calls.Where(c => c.Kind == SoundCallKind.Play);

    /// <summary>Forgets the calls.</summary>
    public void Clear() => calls.Clear();

    /// <inheritdoc />
    public void Play(SoundEffect effect, int voice, float pan, float volume, float pitch) =>
        calls.Add(new SoundCall(SoundCallKind.Play, effect, voice, pan, volume, pitch, scene.Time.FrameCount));

    /// <inheritdoc />
    public void StartLoop(int slot, SoundEffect effect, float pan, float volume) =>
        calls.Add(new SoundCall(SoundCallKind.LoopStart, effect, slot, pan, volume, 1f, scene.Time.FrameCount));

    /// <inheritdoc />
    public void StopLoop(int slot) => calls.Add(new SoundCall(SoundCallKind.LoopStop, default, slot, 0f, 0f, 1f, scene.Time.FrameCount));

    /// <inheritdoc />
    public void StopAll() => calls.Add(new SoundCall(SoundCallKind.StopAll, default, -1, 0f, 0f, 1f, scene.Time.FrameCount));

    /// <inheritdoc />
    public void Dispose()
    {
    }
}
