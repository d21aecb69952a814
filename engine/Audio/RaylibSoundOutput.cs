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

    private readonly Task<short[][]> _rendering;
    private readonly Sound[] _voices = new Sound[EffectCount * SoundPlayer.VoicesPerEffect];
    private readonly Music[] _loops = new Music[SoundPlayer.MaxLoops];
    private readonly byte*[] _loopData = new byte*[SoundPlayer.MaxLoops];
    private readonly bool[] _loopWanted = new bool[SoundPlayer.MaxLoops];
    private readonly SoundEffect[] _loopEffect = new SoundEffect[SoundPlayer.MaxLoops];
    private readonly float[] _loopPan = new float[SoundPlayer.MaxLoops];
    private readonly float[] _loopVolume = new float[SoundPlayer.MaxLoops];
    private readonly bool[] _loopPlaying = new bool[SoundPlayer.MaxLoops];
    private short[][]? _samples;
    private int _started;
    private int _loopsStarted;
    private bool _loaded;
    private bool _paused;
    private bool _disposed;

    private RaylibSoundOutput()
    {
        _rendering = Task.Run(SoundSynth.RenderAll);
    }

    /// <summary>True once the effects are loaded and play.</summary>
    public bool IsLoaded => _loaded;

    /// <summary>One-shot sounds the device took and started playing so far.</summary>
    public int Started => _started;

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
        if (_disposed)
        {
            return;
        }

        if (!_loaded)
        {
            if (!_rendering.IsCompleted)
            {
                return;
            }

            Load();
        }

        for (var i = 0; i < _loops.Length; i++)
        {
            if (_loopPlaying[i] && !_paused)
            {
                RL.UpdateMusicStream(_loops[i]);
            }
        }
    }

    /// <summary>
    /// Holds every sound and loop where it is while the application is paused (minimised), and lets them go on when
    /// it resumes; sounds asked for while paused are skipped. Main thread.
    /// </summary>
    public void SetPaused(bool value)
    {
        if (_paused == value || _disposed)
        {
            return;
        }

        _paused = value;
        if (!_loaded)
        {
            return;
        }

        foreach (var v in _voices)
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

        for (var i = 0; i < _loops.Length; i++)
        {
            if (!_loopPlaying[i])
            {
                continue;
            }

            if (value)
            {
                RL.PauseMusicStream(_loops[i]);
            }
            else
            {
                RL.ResumeMusicStream(_loops[i]);
            }
        }
    }

    /// <inheritdoc />
    public void Play(SoundEffect effect, int voice, float pan, float volume, float pitch)
    {
        if (!_loaded || _paused || (uint)voice >= SoundPlayer.VoicesPerEffect)
        {
            return;
        }

        var sound = _voices[((int)effect * SoundPlayer.VoicesPerEffect) + voice];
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
            _started++;
        }
    }

    /// <inheritdoc />
    public void StartLoop(int slot, SoundEffect effect, float pan, float volume)
    {
        if ((uint)slot >= SoundPlayer.MaxLoops)
        {
            return;
        }

        _loopWanted[slot] = true;
        _loopPan[slot] = pan;
        _loopVolume[slot] = volume;
        if (_loaded && (_loopEffect[slot] != effect || !RL.IsMusicValid(_loops[slot])))
        {
            UnloadLoop(slot);
            _loopEffect[slot] = effect;
            LoadLoop(slot);
        }

        _loopEffect[slot] = effect;
        if (_loaded)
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

        _loopWanted[slot] = false;
        if (_loopPlaying[slot])
        {
            RL.StopMusicStream(_loops[slot]);
            _loopPlaying[slot] = false;
        }
    }

    /// <inheritdoc />
    public void StopAll()
    {
        for (var i = 0; i < _loops.Length; i++)
        {
            StopLoop(i);
        }

        if (!_loaded)
        {
            return;
        }

        foreach (var v in _voices)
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
        if (_disposed)
        {
            return;
        }

        StopAll();
        for (var i = 0; i < _loops.Length; i++)
        {
            UnloadLoop(i);
        }

        Log.Info($"Sound: closing the audio device after {_started} sounds and {_loopsStarted} loops.");

        if (_loaded)
        {
            for (var e = 0; e < EffectCount; e++)
            {
                var first = e * SoundPlayer.VoicesPerEffect;
                for (var v = SoundPlayer.VoicesPerEffect - 1; v >= 0; v--)
                {
                    var sound = _voices[first + v];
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
        _disposed = true;
    }

    // Raylib's pan runs from 1 (left) through 0.5 (centre) to 0 (right).
    private static float ToRaylibPan(float pan) => Math.Clamp(0.5f - (pan * 0.5f), 0f, 1f);

    private void Load()
    {
        var mark = FrameProfiler.Now();
        _loaded = true;
        try
        {
            _samples = _rendering.Result;
        }
        catch (AggregateException e)
        {
            Log.Exception(e.InnerException ?? e, "sound synthesis");
            return;
        }

        for (var e = 0; e < EffectCount; e++)
        {
            var pcm = _samples[e];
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
            _voices[first] = sound;
            for (var v = 1; v < SoundPlayer.VoicesPerEffect; v++)
            {
                _voices[first + v] = RL.LoadSoundAlias(sound);
            }
        }

        for (var i = 0; i < _loops.Length; i++)
        {
            if (_loopWanted[i])
            {
                LoadLoop(i);
                StartLoaded(i);
            }
        }

        Log.Info($"Sound: {EffectCount} effects ready, {SoundPlayer.VoicesPerEffect} voices each (loaded in {System.Diagnostics.Stopwatch.GetElapsedTime(mark).TotalMilliseconds:0.0} ms).");
    }

    private void StartLoaded(int slot)
    {
        var music = _loops[slot];
        if (!RL.IsMusicValid(music))
        {
            return;
        }

        RL.SetMusicPan(music, ToRaylibPan(_loopPan[slot]));
        RL.SetMusicVolume(music, _loopVolume[slot]);
        if (!_loopPlaying[slot])
        {
            RL.PlayMusicStream(music);
            _loopPlaying[slot] = true;
            _loopsStarted++;
            if (_paused)
            {
                RL.PauseMusicStream(music);
            }
        }
    }

    private void LoadLoop(int slot)
    {
        if (_samples is null || RL.IsMusicValid(_loops[slot]))
        {
            return;
        }

        // The stream reads the file from this memory while it plays, so it lives until the loop is unloaded.
        var wav = SoundSynth.ToWav(_samples[(int)_loopEffect[slot]]);
        var data = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        wav.AsSpan().CopyTo(new Span<byte>(data, wav.Length));
        var type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
        var music = RL.LoadMusicStreamFromMemory(type, data, wav.Length);
        if (!RL.IsMusicValid(music))
        {
            NativeMemory.Free(data);
            Log.Warning($"Sound: the loop {_loopEffect[slot]} could not be loaded.");
            return;
        }

        music.Looping = true;
        _loops[slot] = music;
        _loopData[slot] = data;
    }

    private void UnloadLoop(int slot)
    {
        if (_loopPlaying[slot])
        {
            RL.StopMusicStream(_loops[slot]);
            _loopPlaying[slot] = false;
        }

        if (RL.IsMusicValid(_loops[slot]))
        {
            RL.UnloadMusicStream(_loops[slot]);
        }

        _loops[slot] = default;
        if (_loopData[slot] is not null)
        {
            NativeMemory.Free(_loopData[slot]);
            _loopData[slot] = null;
        }
    }
}
