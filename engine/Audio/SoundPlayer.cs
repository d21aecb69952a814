using System.Numerics;
using Tovenrik.Runtime.Cameras;
using Tovenrik.Runtime.Diagnostics;

namespace Tovenrik.Runtime.Audio;

/// <summary>
/// The scene's sound: plays the synthesised effects at a world or screen position in stereo, a few voices at once,
/// through an <see cref="ISoundOutput"/> (the audio device in a window, a silent output otherwise, a recording one in
/// tests). A global switch silences everything. Nothing here allocates per play or per frame.
/// </summary>
/// <remarks>
/// Each effect has <see cref="VoicesPerEffect"/> voices and at most <see cref="MaxVoices"/> one-shot sounds play
/// together; a voice counts as busy for the effect's length on unscaled time (a stopped time scale does not cut a
/// sound short). A new sound takes a free voice of its effect, else its effect's oldest voice; when all
/// <see cref="MaxVoices"/> are busy with other effects it is dropped. Loops (a fan's hum) have their own
/// <see cref="MaxLoops"/> slots.
/// </remarks>
public sealed class SoundPlayer
{
    /// <summary>Voices of one effect that can sound at once.</summary>
    public const int VoicesPerEffect = 3;

    /// <summary>One-shot sounds that can play at once, all effects together.</summary>
    public const int MaxVoices = 6;

    /// <summary>Loops that can play at once.</summary>
    public const int MaxLoops = 4;

    /// <summary>How much of the stereo field positions use: a sound at the screen's edge is this far to one side (0 to 1).</summary>
    public const float PanWidth = 0.8f;

    private static readonly int EffectCount = Enum.GetValues<SoundEffect>().Length;
    private static bool _silentNoted;

    private readonly Scene _scene;
    private readonly double[] _voiceEnds = new double[EffectCount * VoicesPerEffect];
    private readonly double[] _voiceStarts = new double[EffectCount * VoicesPerEffect];
    private readonly bool[] _loopActive = new bool[MaxLoops];
    private readonly SoundEffect[] _loopEffect = new SoundEffect[MaxLoops];
    private readonly float[] _loopPan = new float[MaxLoops];
    private readonly float[] _loopVolume = new float[MaxLoops];
    private ISoundOutput _output;
    private bool _enabled = true;

    private SoundPlayer(Scene scene)
    {
        this._scene = scene;
        _output = new SilentSoundOutput();
        Array.Fill(_voiceEnds, double.NegativeInfinity);
    }

    /// <summary>Where sounds go now; a <see cref="SilentSoundOutput"/> until <see cref="UseOutput"/> gives another.</summary>
    public ISoundOutput Output => _output;

    /// <summary>One-shot sounds started so far (dropped ones and those asked for while switched off not counted).</summary>
    public int Played { get; private set; }

    /// <summary>Sounds dropped because every voice was busy.</summary>
    public int Dropped { get; private set; }

    /// <summary>
    /// The global switch: while off nothing plays and running loops fall silent (they sound again when it is switched
    /// back on while their owners still run them). On by default.
    /// </summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (!value)
            {
                _output.StopAll();
                Array.Fill(_voiceEnds, double.NegativeInfinity);
                return;
            }

            for (var i = 0; i < MaxLoops; i++)
            {
                if (_loopActive[i])
                {
                    _output.StartLoop(i, _loopEffect[i], _loopPan[i], _loopVolume[i]);
                }
            }
        }
    }

    /// <summary>The sound of <paramref name="scene"/>, made on first use (silent until given an output).</summary>
    public static SoundPlayer Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.GetService(static s => new SoundPlayer(s));
    }

    /// <summary>
    /// Sends sounds to <paramref name="newOutput"/> from now on; running loops move to it. The previous output is
    /// stopped, not disposed (its owner disposes it).
    /// </summary>
    public void UseOutput(ISoundOutput newOutput)
    {
        ArgumentNullException.ThrowIfNull(newOutput);
        _output.StopAll();
        _output = newOutput;
        Array.Fill(_voiceEnds, double.NegativeInfinity);
        if (!_enabled)
        {
            return;
        }

        for (var i = 0; i < MaxLoops; i++)
        {
            if (_loopActive[i])
            {
                _output.StartLoop(i, _loopEffect[i], _loopPan[i], _loopVolume[i]);
            }
        }
    }

    /// <summary>
    /// Stereo position of a world point (world units) as the main camera shows it: -1 at the screen's left edge to 1
    /// at its right edge, scaled by <see cref="PanWidth"/>; 0 without a camera or behind it.
    /// </summary>
    public float PanAt(Vector3 worldPosition)
    {
        var camera = Camera.Main(_scene);
        if (camera is null)
        {
            return 0f;
        }

        var p = camera.WorldToScreenPoint(worldPosition);
        return p.Z > 0f ? PanAtScreen(p.X) : 0f;
    }

    /// <summary>Stereo position of a screen x (pixels from the left edge): see <see cref="PanAt"/>.</summary>
    public float PanAtScreen(float screenX)
    {
        var w = Math.Max(1, _scene.Screen.Width);
        var pan = ((screenX / w) * 2f) - 1f;
        return float.IsFinite(pan) ? Math.Clamp(pan, -1f, 1f) * PanWidth : 0f;
    }

    /// <summary>Plays <paramref name="effect"/> where <paramref name="worldPosition"/> (world units) is on screen. False when not played.</summary>
    public bool Play(SoundEffect effect, Vector3 worldPosition, float volume = 1f, float pitch = 1f) =>
        PlayPanned(effect, PanAt(worldPosition), volume, pitch);

    /// <summary>Plays <paramref name="effect"/> at the screen x <paramref name="screenX"/> (pixels from the left). False when not played.</summary>
    public bool PlayAtScreen(SoundEffect effect, float screenX, float volume = 1f, float pitch = 1f) =>
        PlayPanned(effect, PanAtScreen(screenX), volume, pitch);

    /// <summary>Plays <paramref name="effect"/> in the middle of the stereo field. False when not played.</summary>
    public bool PlayCentred(SoundEffect effect, float volume = 1f, float pitch = 1f) => PlayPanned(effect, 0f, volume, pitch);

    /// <summary>
    /// Plays <paramref name="effect"/> with pan -1 (left) to 1 (right), volume 0 to 1 and a pitch factor (clamped to
    /// 0.5 to 2). False when switched off or when every voice is busy.
    /// </summary>
    public bool PlayPanned(SoundEffect effect, float pan, float volume = 1f, float pitch = 1f)
    {
        if (!_enabled)
        {
            return false;
        }

        NoteSilence();
        pitch = float.IsFinite(pitch) ? Math.Clamp(pitch, 0.5f, 2f) : 1f;
        var now = _scene.Time.UnscaledTotalTime;
        var busy = 0;
        for (var i = 0; i < _voiceEnds.Length; i++)
        {
            if (_voiceEnds[i] > now)
            {
                busy++;
            }
        }

        var first = (int)effect * VoicesPerEffect;
        var free = -1;
        var oldest = -1;
        for (var v = 0; v < VoicesPerEffect; v++)
        {
            if (_voiceEnds[first + v] <= now)
            {
                free = free < 0 ? v : free;
            }
            else if (oldest < 0 || _voiceStarts[first + v] < _voiceStarts[first + oldest])
            {
                oldest = v;
            }
        }

        // A free voice while fewer than the most sound; else the effect's own oldest voice starts again (the number
        // sounding stays the same); an effect with nothing sounding waits for nobody and is dropped.
        var voice = busy < MaxVoices && free >= 0 ? free : oldest;
        if (voice < 0)
        {
            Dropped++;
            return false;
        }

        _voiceStarts[first + voice] = now;
        _voiceEnds[first + voice] = now + (SoundSynth.Seconds(effect) / pitch);
        _output.Play(effect, voice, Math.Clamp(pan, -1f, 1f), Math.Clamp(volume, 0f, 1f), pitch);
        Played++;
        return true;
    }

    /// <summary>
    /// Starts looping <paramref name="effect"/> where <paramref name="worldPosition"/> is on screen, until
    /// <see cref="StopLoop"/> with the returned slot; -1 when every loop slot is taken.
    /// </summary>
    public int StartLoop(SoundEffect effect, Vector3 worldPosition, float volume = 1f)
    {
        for (var i = 0; i < MaxLoops; i++)
        {
            if (_loopActive[i])
            {
                continue;
            }

            _loopActive[i] = true;
            _loopEffect[i] = effect;
            _loopPan[i] = PanAt(worldPosition);
            _loopVolume[i] = Math.Clamp(volume, 0f, 1f);
            if (_enabled)
            {
                NoteSilence();
                _output.StartLoop(i, effect, _loopPan[i], _loopVolume[i]);
            }

            return i;
        }

        return -1;
    }

    /// <summary>Stops the loop in <paramref name="slot"/> (from <see cref="StartLoop"/>); nothing for -1 or a stopped slot.</summary>
    public void StopLoop(int slot)
    {
        if (slot < 0 || slot >= MaxLoops || !_loopActive[slot])
        {
            return;
        }

        _loopActive[slot] = false;
        if (_enabled)
        {
            _output.StopLoop(slot);
        }
    }

    /// <summary>True while the loop in <paramref name="slot"/> runs (sounding or silenced by the switch).</summary>
    public bool IsLooping(int slot) => slot >= 0 && slot < MaxLoops && _loopActive[slot];

    /// <summary>Logs, once per host (once per process under no host), that sound is silent and why (the first reason given wins).</summary>
    internal static void NoteSilent(string reason)
    {
        if (HostContext.Current is { } host)
        {
            var note = host.GetService(static _ => new SilenceNote());
            if (Interlocked.Exchange(ref note.Noted, 1) == 1)
            {
                return;
            }
        }
        else if (_silentNoted)
        {
            return;
        }
        else
        {
            _silentNoted = true;
        }

        Log.Info($"Sound: {reason}; the game plays on silently.");
    }

    /// <summary>Whether a host's log was told that sound is silent.</summary>
    private sealed class SilenceNote
    {
        public int Noted;
    }

    private void NoteSilence()
    {
        if (_output is SilentSoundOutput)
        {
            NoteSilent("no audio output in this run");
        }
    }
}
