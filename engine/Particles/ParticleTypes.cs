using System.Numerics;

namespace Tovenrik.Runtime.Particles;

/// <summary>Where particles live once emitted.</summary>
public enum ParticleSpace
{
    /// <summary>World units; particles stay where they were emitted when the emitter moves.</summary>
    World,

    /// <summary>Canvas units of the parent canvas: the emitter's transform position is read as canvas units, and speeds, sizes and gravity are canvas units too.</summary>
    Interface,
}

/// <summary>The volume particles start in and the direction they leave it.</summary>
public enum EmitterShape
{
    /// <summary>From a disc of <see cref="ParticleEmitter.Radius"/> across the emitter's local +y, leaving within <see cref="ParticleEmitter.ConeAngle"/> of +y.</summary>
    Cone,

    /// <summary>From inside a ball of <see cref="ParticleEmitter.Radius"/>, leaving outwards from its centre.</summary>
    Sphere,

    /// <summary>From inside a box of <see cref="ParticleEmitter.BoxSize"/>, leaving along the emitter's local +y.</summary>
    Box,
}

/// <summary>How the world drawer shows particles.</summary>
public enum ParticleLook
{
    /// <summary>Flat squares in the x-y plane, facing the camera that looks along z.</summary>
    Quad,

    /// <summary>Small cubes.</summary>
    Cube,
}

/// <summary>One live particle. Position and velocity are in the emitter's space (world or canvas units, per second).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;

    /// <summary>Current edge length (start size times the size-over-life factor).</summary>
    public float Size;
    public float StartSize;

    /// <summary>Current colour (start colour times the colour over life).</summary>
    public Color Color;
    public Color StartColor;

    /// <summary>Rotation about the facing axis (z), degrees.</summary>
    public float Rotation;

    /// <summary>Degrees per second.</summary>
    public float AngularVelocity;

    /// <summary>Seconds lived.</summary>
    public float Age;

    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime;

    /// <summary>Age over lifetime, 0..1.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}

/// <summary>A number drawn evenly between <see cref="Min"/> and <see cref="Max"/> (the same when they are equal).</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float value) => new(value, value);

    internal float Pick(ref SeededRandom rng) => Min == Max ? Min : Min + ((Max - Min) * rng.NextFloat());
}

/// <summary>A burst: <see cref="Count"/> particles at <see cref="Time"/> seconds into each emission cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>Colour keys over 0..1, blended linearly between keys and held outside them.</summary>
public sealed class ColorGradient
{
    private readonly (float Time, Color Color)[] keys;

    public ColorGradient(params (float Time, Color Color)[] keys)
    {
        this.keys = ((float, Color)[])keys.Clone();
        Array.Sort(this.keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>A blend from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static ColorGradient Between(Color start, Color end) => new((0f, start), (1f, end));

    public Color Evaluate(float t)
    {
        if (keys.Length == 0)
        {
            return Color.White;
        }

        if (t <= keys[0].Time)
        {
            return keys[0].Color;
        }

        for (var i = 1; i < keys.Length; i++)
        {
            if (t <= keys[i].Time)
            {
                var (t0, c0) = keys[i - 1];
                var (t1, c1) = keys[i];
                return Color.LerpUnclamped(c0, c1, t1 > t0 ? (t - t0) / (t1 - t0) : 1f);
            }
        }

        return keys[^1].Color;
    }
}

/// <summary>A small seeded random generator (xorshift); the same seed always gives the same numbers.</summary>
internal struct SeededRandom
{
    private uint state;

    public SeededRandom(int seed)
    {
        // Spread the seed so that nearby seeds start far apart; never zero.
        var s = (uint)seed * 2654435761u;
        state = s == 0 ? 0x9E3779B9u : s;
    }

    public uint NextUInt()
    {
        var x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return x;
    }

    /// <summary>A float in [0, 1).</summary>
    public float NextFloat() => (NextUInt() >> 8) * (1f / 16777216f);

    public float Range(float min, float max) => min + ((max - min) * NextFloat());
}
