namespace Tovenrik.Runtime.Audio;

/// <summary>
/// Makes the game's sound effects in code: 16-bit mono samples at <see cref="SampleRate"/> Hz, the same every run
/// (noise comes from a fixed-seed generator). Each effect has a fixed length (<see cref="Seconds"/>), known without
/// rendering it. Rendering all of them takes a few milliseconds; the audio output does it on the thread pool.
/// </summary>
public static class SoundSynth
{
    /// <summary>Samples per second of every effect.</summary>
    public const int SampleRate = 44100;

    private const float Tau = MathF.PI * 2f;

    /// <summary>Length of <paramref name="effect"/>, seconds.</summary>
    public static float Seconds(SoundEffect effect) => effect switch
    {
        SoundEffect.Fling => 0.34f,
        SoundEffect.Chop => 0.2f,
        SoundEffect.Blend => 0.7f,
        SoundEffect.Splash => 0.5f,
        SoundEffect.FanHum => 1.0f,
        SoundEffect.Boing => 0.42f,
        SoundEffect.Thud => 0.3f,
        SoundEffect.Click => 0.06f,
        SoundEffect.Coin => 0.32f,
        SoundEffect.ButtonPress => 0.09f,
        SoundEffect.Win => 0.95f,
        SoundEffect.Loss => 1.05f,
        _ => 0.1f,
    };

    /// <summary>Number of samples of <paramref name="effect"/>.</summary>
    public static int SampleCount(SoundEffect effect) => (int)MathF.Round(Seconds(effect) * SampleRate);

    /// <summary>Renders <paramref name="effect"/>: <see cref="SampleCount"/> samples, peaks below full scale.</summary>
    public static short[] Render(SoundEffect effect)
    {
        var n = SampleCount(effect);
        var buffer = new float[n];
        var noise = new Noise(0x9E3779B9u ^ (uint)(effect + 1) * 2654435761u);
        switch (effect)
        {
            case SoundEffect.Fling: Whoosh(buffer, ref noise); break;
            case SoundEffect.Chop: Chop(buffer, ref noise); break;
            case SoundEffect.Blend: Whirr(buffer, ref noise); break;
            case SoundEffect.Splash: Splash(buffer, ref noise); break;
            case SoundEffect.FanHum: Hum(buffer, ref noise); break;
            case SoundEffect.Boing: Boing(buffer); break;
            case SoundEffect.Thud: Thud(buffer, ref noise); break;
            case SoundEffect.Click: Click(buffer, ref noise); break;
            case SoundEffect.Coin: Coin(buffer); break;
            case SoundEffect.ButtonPress: Press(buffer); break;
            case SoundEffect.Win: Notes(buffer, [523.25f, 659.25f, 783.99f, 1046.5f], 0.16f, bright: true); break;
            case SoundEffect.Loss: Notes(buffer, [392f, 369.99f, 349.23f, 311.13f], 0.24f, bright: false); break;
        }

        return ToPcm(buffer, fadeEnds: effect != SoundEffect.FanHum);
    }

    /// <summary>Renders every effect, indexed by <see cref="SoundEffect"/>.</summary>
    public static short[][] RenderAll()
    {
        var all = Enum.GetValues<SoundEffect>();
        var result = new short[all.Length][];
        foreach (var e in all)
        {
            result[(int)e] = Render(e);
        }

        return result;
    }

    /// <summary>
    /// <paramref name="samples"/> (16-bit mono at <see cref="SampleRate"/> Hz) as the bytes of a WAV file, for outputs
    /// that stream a loop from memory.
    /// </summary>
    public static byte[] ToWav(short[] samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        var data = samples.Length * 2;
        var bytes = new byte[44 + data];
        var w = new BinaryWriter(new MemoryStream(bytes));
        w.Write("RIFF"u8);
        w.Write(36 + data);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(SampleRate);
        w.Write(SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(data);
        foreach (var s in samples)
        {
            w.Write(s);
        }

        w.Flush();
        return bytes;
    }

    private static short[] ToPcm(float[] buffer, bool fadeEnds)
    {
        var peak = 0f;
        foreach (var s in buffer)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }

        var gain = peak > 0f ? 0.85f / peak : 0f;
        var pcm = new short[buffer.Length];
        for (var i = 0; i < buffer.Length; i++)
        {
            pcm[i] = (short)Math.Clamp(buffer[i] * gain * short.MaxValue, short.MinValue, short.MaxValue);
        }

        // A few samples of fade at both ends keep the speaker from clicking (not on a loop: its ends meet).
        var edge = fadeEnds ? Math.Min(64, pcm.Length / 2) : 0;
        for (var i = 0; i < edge; i++)
        {
            var k = i / (float)edge;
            pcm[i] = (short)(pcm[i] * k);
            pcm[pcm.Length - 1 - i] = (short)(pcm[pcm.Length - 1 - i] * k);
        }

        return pcm;
    }

    // A swell of noise whose brightness rises and falls with it.
    private static void Whoosh(float[] b, ref Noise noise)
    {
        var low = 0f;
        var band = 0f;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)b.Length;
            var env = MathF.Sin(MathF.PI * MathF.Pow(t, 0.7f));
            var cutoff = 0.02f + (0.12f * env);
            low += cutoff * (noise.Next() - low);
            band += cutoff * (low - band);
            b[i] = (low - band) * env;
        }
    }

    // A sharp noise crack over a short metallic ring.
    private static void Chop(float[] b, ref Noise noise)
    {
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)SampleRate;
            var crack = noise.Next() * MathF.Exp(-t * 90f);
            var ring = (MathF.Sin(Tau * 2300f * t) + (0.6f * MathF.Sin(Tau * 3470f * t))) * MathF.Exp(-t * 28f);
            b[i] = crack + (0.35f * ring);
        }
    }

    // A buzzing motor: a sawtooth wobbling in speed, with grit.
    private static void Whirr(float[] b, ref Noise noise)
    {
        var phase = 0f;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)SampleRate;
            var f = 140f + (40f * MathF.Sin(Tau * 7f * t)) + (120f * MathF.Min(1f, t * 6f));
            phase += f / SampleRate;
            phase -= MathF.Floor(phase);
            var saw = (phase * 2f) - 1f;
            var env = MathF.Min(1f, t * 30f) * MathF.Min(1f, (b.Length - i) / (SampleRate * 0.12f));
            b[i] = ((0.7f * saw) + (0.3f * noise.Next())) * env * (0.8f + (0.2f * MathF.Sin(Tau * 31f * t)));
        }
    }

    // Dull noise falling away, with a few bubbles rising through it.
    private static void Splash(float[] b, ref Noise noise)
    {
        var low = 0f;
        var phase = 0f;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)SampleRate;
            low += 0.18f * (noise.Next() - low);
            var wash = low * MathF.Exp(-t * 7f) * MathF.Min(1f, t * 200f);
            var bubbleT = (t * 9f) - MathF.Floor(t * 9f);
            phase += (500f + (900f * bubbleT)) / SampleRate;
            var bubble = MathF.Sin(Tau * phase) * MathF.Exp(-bubbleT * 6f) * MathF.Exp(-t * 4f);
            b[i] = wash + (0.25f * bubble);
        }
    }

    // A steady hum. Every part repeats a whole number of times in the sound's length (1 s: 50, 100, 200 and 350 Hz),
    // so looped end to start it runs on without a seam.
    private static void Hum(float[] b, ref Noise noise)
    {
        // The rumble is filtered noise run on past the end; its first stretch fades from that run-on into its own
        // start, so the last sample leads on into the first.
        var fade = SampleRate / 20;
        var rumble = new float[b.Length + fade];
        var low = 0f;
        for (var i = 0; i < rumble.Length; i++)
        {
            low += 0.05f * (noise.Next() - low);
            rumble[i] = low;
        }

        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)SampleRate;
            var tone = MathF.Sin(Tau * 100f * t) + (0.5f * MathF.Sin(Tau * 200f * t)) + (0.25f * MathF.Sin(Tau * 350f * t));
            var am = 0.85f + (0.15f * MathF.Sin(Tau * 50f * t));
            var r = i < fade ? rumble[b.Length + i] + ((rumble[i] - rumble[b.Length + i]) * (i / (float)fade)) : rumble[i];
            b[i] = (0.6f * tone * am) + (2f * r);
        }
    }

    // A springy tone that drops and wobbles back.
    private static void Boing(float[] b)
    {
        var phase = 0f;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)SampleRate;
            var f = 180f + (260f * MathF.Exp(-t * 12f)) + (40f * MathF.Sin(Tau * 14f * t) * MathF.Exp(-t * 4f));
            phase += f / SampleRate;
            b[i] = MathF.Sin(Tau * phase) * MathF.Exp(-t * 6f) * MathF.Min(1f, t * 400f);
        }
    }

    // A low knock: a falling bass tone with a short scrape on top.
    private static void Thud(float[] b, ref Noise noise)
    {
        var phase = 0f;
        var low = 0f;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)SampleRate;
            phase += (45f + (50f * MathF.Exp(-t * 20f))) / SampleRate;
            low += 0.1f * (noise.Next() - low);
            b[i] = (MathF.Sin(Tau * phase) * MathF.Exp(-t * 14f)) + (low * 1.5f * MathF.Exp(-t * 60f));
        }
    }

    // A tiny mechanical tick.
    private static void Click(float[] b, ref Noise noise)
    {
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)SampleRate;
            b[i] = ((0.6f * MathF.Sin(Tau * 1800f * t)) + (0.4f * noise.Next())) * MathF.Exp(-t * 120f);
        }
    }

    // Two bright tones, the second a fourth above.
    private static void Coin(float[] b)
    {
        var split = (int)(0.07f * SampleRate);
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)SampleRate;
            var f = i < split ? 987.77f : 1318.51f;
            var local = i < split ? t : t - (split / (float)SampleRate);
            var tone = MathF.Sin(Tau * f * t) + (0.3f * MathF.Sin(Tau * 2f * f * t));
            b[i] = tone * MathF.Exp(-local * (i < split ? 8f : 9f));
        }
    }

    // A soft pop that falls quickly in pitch.
    private static void Press(float[] b)
    {
        var phase = 0f;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)SampleRate;
            phase += (420f + (500f * MathF.Exp(-t * 60f))) / SampleRate;
            b[i] = MathF.Sin(Tau * phase) * MathF.Exp(-t * 45f);
        }
    }

    // Notes one after the other, the last held; bright notes have an octave shimmer, dull ones a slow vibrato.
    private static void Notes(float[] b, float[] notes, float step, bool bright)
    {
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)SampleRate;
            var index = Math.Min(notes.Length - 1, (int)(t / step));
            var local = t - (index * step);
            var f = notes[index] * (bright ? 1f : 1f + (0.006f * MathF.Sin(Tau * 5f * t)));
            var last = index == notes.Length - 1;
            var decay = last ? 2.6f : 7f;
            var tone = MathF.Sin(Tau * f * t) + ((bright ? 0.35f : 0.2f) * MathF.Sin(Tau * 2f * f * t)) + (0.15f * MathF.Sin(Tau * 3f * f * t));
            b[i] = tone * MathF.Exp(-local * decay) * MathF.Min(1f, local * 300f);
        }
    }

    // A small, fixed-seed white-noise generator (xorshift), values in -1 to 1.
    private struct Noise
    {
        private uint _state;

        public Noise(uint seed)
        {
            _state = seed == 0 ? 1u : seed;
        }

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state / (float)uint.MaxValue * 2f) - 1f;
        }
    }
}
