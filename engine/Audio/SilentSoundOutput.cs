namespace Tovenrik.Runtime.Audio;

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
