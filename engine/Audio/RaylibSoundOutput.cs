using System.Runtime.InteropServices;
using Raylib_cs;
using Tovenrik.Runtime.Diagnostics;
using RL = Raylib_cs.Raylib;

namespace Tovenrik.Runtime.Audio;

/// <summary>
/// Sound through Raylib's audio device: every effect is one sound with <see cref="SoundPlayer.VoicesPerEffect"/> - 1
/// aliases (extra voices sharing its samples), and loops are music streams read from an in-memory WAV file, so they
/// repeat without a seam. The effects are synthesised on the thread pool once the device is open and loaded on the
/// main thread by the first <see cref="Update"/> after that; sounds asked for before then are skipped. Call
/// <see cref="Update"/> once a frame on the main thread (it feeds the loops).
/// </summary>
public sealed unsafe class RaylibSoundOutput : ISoundOutput
{
    private static readonly int EffectCount = Enum.GetValues<SoundEffect>().Length;

    private readonly Task<short[][]> rendering;
    private readonly Sound[] voices = new Sound[EffectCount * SoundPlayer.VoicesPerEffect];
    private readonly Music[] loops = new Music[SoundPlayer.MaxLoops];
    private readonly byte*[] loopData = new byte*[SoundPlayer.MaxLoops];
    private readonly bool[] loopWanted = new bool[SoundPlayer.MaxLoops];
    private readonly SoundEffect[] loopEffect = new SoundEffect[SoundPlayer.MaxLoops];
    private readonly float[] loopPan = new float[SoundPlayer.MaxLoops];
    private readonly float[] loopVolume = new float[SoundPlayer.MaxLoops];
    private readonly bool[] loopPlaying = new bool[SoundPlayer.MaxLoops];
    private short[][]? samples;
    private int started;
    private int loopsStarted;
    private bool loaded;
    private bool paused;
    private bool disposed;

    private RaylibSoundOutput()
    {
        rendering = Task.Run(SoundSynth.RenderAll);
    }

    /// <summary>True once the effects are loaded and play.</summary>
    public bool IsLoaded => loaded;

    /// <summary>One-shot sounds the device took and started playing so far.</summary>
    public int Started => started;

    /// <summary>
    /// Opens the default audio device; null (with one log line) when there is none (no sound card, a server), and the
    /// game plays on silently. Call after the window is open, on the main thread.
    /// </summary>
    public static RaylibSoundOutput? TryOpen()
    {
        // Without a sound card the audio library's own complaints would fill the terminal; one log line says it.
        AlsaErrors.Silence();
        var mark = FrameProfiler.Now();
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            RL.InitAudioDevice();
        }
        finally
        {
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
        }

        if (!RL.IsAudioDeviceReady())
        {
            SoundPlayer.NoteSilent("no audio device could be opened");
            return null;
        }

        Log.Info($"Sound: audio device opened in {System.Diagnostics.Stopwatch.GetElapsedTime(mark).TotalMilliseconds:0.0} ms.");
        return new RaylibSoundOutput();
    }

    /// <summary>Loads the effects once they are made, and keeps the running loops fed. Once a frame, on the main thread.</summary>
    public void Update()
    {
        if (disposed)
        {
            return;
        }

        if (!loaded)
        {
            if (!rendering.IsCompleted)
            {
                return;
            }

            Load();
        }

        for (var i = 0; i < loops.Length; i++)
        {
            if (loopPlaying[i] && !paused)
            {
                RL.UpdateMusicStream(loops[i]);
            }
        }
    }

    /// <summary>
    /// Holds every sound and loop where it is while the application is paused (minimised), and lets them go on when
    /// it resumes; sounds asked for while paused are skipped. Main thread.
    /// </summary>
    public void SetPaused(bool value)
    {
        if (paused == value || disposed)
        {
            return;
        }

        paused = value;
        if (!loaded)
        {
            return;
        }

        foreach (var v in voices)
        {
            if (!RL.IsSoundValid(v))
            {
                continue;
            }

            if (value)
            {
                RL.PauseSound(v);
            }
            else
            {
                RL.ResumeSound(v);
            }
        }

        for (var i = 0; i < loops.Length; i++)
        {
            if (!loopPlaying[i])
            {
                continue;
            }

            if (value)
            {
                RL.PauseMusicStream(loops[i]);
            }
            else
            {
                RL.ResumeMusicStream(loops[i]);
            }
        }
    }

    /// <inheritdoc />
    public void Play(SoundEffect effect, int voice, float pan, float volume, float pitch)
    {
        if (!loaded || paused || (uint)voice >= SoundPlayer.VoicesPerEffect)
        {
            return;
        }

        var sound = voices[((int)effect * SoundPlayer.VoicesPerEffect) + voice];
        if (!RL.IsSoundValid(sound))
        {
            return;
        }

        RL.StopSound(sound);
        RL.SetSoundPan(sound, ToRaylibPan(pan));
        RL.SetSoundVolume(sound, volume);
        RL.SetSoundPitch(sound, pitch);
        RL.PlaySound(sound);
        if (RL.IsSoundPlaying(sound))
        {
            started++;
        }
    }

    /// <inheritdoc />
    public void StartLoop(int slot, SoundEffect effect, float pan, float volume)
    {
        if ((uint)slot >= SoundPlayer.MaxLoops)
        {
            return;
        }

        loopWanted[slot] = true;
        loopPan[slot] = pan;
        loopVolume[slot] = volume;
        if (loaded && (loopEffect[slot] != effect || !RL.IsMusicValid(loops[slot])))
        {
            UnloadLoop(slot);
            loopEffect[slot] = effect;
            LoadLoop(slot);
        }

        loopEffect[slot] = effect;
        if (loaded)
        {
            StartLoaded(slot);
        }
    }

    /// <inheritdoc />
    public void StopLoop(int slot)
    {
        if ((uint)slot >= SoundPlayer.MaxLoops)
        {
            return;
        }

        loopWanted[slot] = false;
        if (loopPlaying[slot])
        {
            RL.StopMusicStream(loops[slot]);
            loopPlaying[slot] = false;
        }
    }

    /// <inheritdoc />
    public void StopAll()
    {
        for (var i = 0; i < loops.Length; i++)
        {
            StopLoop(i);
        }

        if (!loaded)
        {
            return;
        }

        foreach (var v in voices)
        {
            if (RL.IsSoundValid(v))
            {
                RL.StopSound(v);
            }
        }
    }

    /// <summary>Stops everything, frees the sounds and closes the audio device.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        StopAll();
        for (var i = 0; i < loops.Length; i++)
        {
            UnloadLoop(i);
        }

        Log.Info($"Sound: closing the audio device after {started} sounds and {loopsStarted} loops.");

        if (loaded)
        {
            for (var e = 0; e < EffectCount; e++)
            {
                var first = e * SoundPlayer.VoicesPerEffect;
                for (var v = SoundPlayer.VoicesPerEffect - 1; v >= 0; v--)
                {
                    var sound = voices[first + v];
                    if (!RL.IsSoundValid(sound))
                    {
                        continue;
                    }

                    if (v == 0)
                    {
                        RL.UnloadSound(sound);
                    }
                    else
                    {
                        RL.UnloadSoundAlias(sound);
                    }
                }
            }
        }

        RL.CloseAudioDevice();
        disposed = true;
    }

    // Raylib's pan runs from 1 (left) through 0.5 (centre) to 0 (right).
    private static float ToRaylibPan(float pan) => Math.Clamp(0.5f - (pan * 0.5f), 0f, 1f);

    private void Load()
    {
        var mark = FrameProfiler.Now();
        loaded = true;
        try
        {
            samples = rendering.Result;
        }
        catch (AggregateException e)
        {
            Log.Exception(e.InnerException ?? e, "sound synthesis");
            return;
        }

        for (var e = 0; e < EffectCount; e++)
        {
            var pcm = samples[e];
            Sound sound;
            fixed (short* p = pcm)
            {
                var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = SoundSynth.SampleRate, SampleSize = 16, Channels = 1, Data = p };
                sound = RL.LoadSoundFromWave(wave);
            }

            if (!RL.IsSoundValid(sound))
            {
                Log.Warning($"Sound: the effect {(SoundEffect)e} could not be loaded.");
                continue;
            }

            var first = e * SoundPlayer.VoicesPerEffect;
            voices[first] = sound;
            for (var v = 1; v < SoundPlayer.VoicesPerEffect; v++)
            {
                voices[first + v] = RL.LoadSoundAlias(sound);
            }
        }

        for (var i = 0; i < loops.Length; i++)
        {
            if (loopWanted[i])
            {
                LoadLoop(i);
                StartLoaded(i);
            }
        }

        Log.Info($"Sound: {EffectCount} effects ready, {SoundPlayer.VoicesPerEffect} voices each (loaded in {System.Diagnostics.Stopwatch.GetElapsedTime(mark).TotalMilliseconds:0.0} ms).");
    }

    private void StartLoaded(int slot)
    {
        var music = loops[slot];
        if (!RL.IsMusicValid(music))
        {
            return;
        }

        RL.SetMusicPan(music, ToRaylibPan(loopPan[slot]));
        RL.SetMusicVolume(music, loopVolume[slot]);
        if (!loopPlaying[slot])
        {
            RL.PlayMusicStream(music);
            loopPlaying[slot] = true;
            loopsStarted++;
            if (paused)
            {
                RL.PauseMusicStream(music);
            }
        }
    }

    private void LoadLoop(int slot)
    {
        if (samples is null || RL.IsMusicValid(loops[slot]))
        {
            return;
        }

        // The stream reads the file from this memory while it plays, so it lives until the loop is unloaded.
        var wav = SoundSynth.ToWav(samples[(int)loopEffect[slot]]);
        var data = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        wav.AsSpan().CopyTo(new Span<byte>(data, wav.Length));
        var type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
        var music = RL.LoadMusicStreamFromMemory(type, data, wav.Length);
        if (!RL.IsMusicValid(music))
        {
            NativeMemory.Free(data);
            Log.Warning($"Sound: the loop {loopEffect[slot]} could not be loaded.");
            return;
        }

        music.Looping = true;
        loops[slot] = music;
        loopData[slot] = data;
    }

    private void UnloadLoop(int slot)
    {
        if (loopPlaying[slot])
        {
            RL.StopMusicStream(loops[slot]);
            loopPlaying[slot] = false;
        }

        if (RL.IsMusicValid(loops[slot]))
        {
            RL.UnloadMusicStream(loops[slot]);
        }

        loops[slot] = default;
        if (loopData[slot] is not null)
        {
            NativeMemory.Free(loopData[slot]);
            loopData[slot] = null;
        }
    }
}
