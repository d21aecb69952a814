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
