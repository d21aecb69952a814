namespace Tovenrik.Runtime.Particles;

/// <summary>A small seeded random generator (xorshift); the same seed always gives the same numbers.</summary>
internal struct SeededRandom
{
    private uint _state;

    public SeededRandom(int seed)
    {
        // Spread the seed so that nearby seeds start far apart; never zero.
        var s = (uint)seed * 2654435761u;
        _state = s == 0 ? 0x9E3779B9u : s;
    }

    public uint NextUInt()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x;
    }

    /// <summary>A float in [0, 1).</summary>
    public float NextFloat() => (NextUInt() >> 8) * (1f / 16777216f);

    public float Range(float min, float max) => min + ((max - min) * NextFloat());
}
