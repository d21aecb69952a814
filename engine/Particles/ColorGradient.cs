/*
 * Copies and sorts the colour keys once at construction, so evaluation only scans for the first
 * key at or after the given time.
 */
namespace Tovenrik.Runtime.Particles;

/// <summary>Colour keys over 0..1, blended linearly between keys and held outside them.</summary>
public sealed class ColorGradient
{
    private readonly (float Time, Color Color)[] _keys;

    public ColorGradient(params (float Time, Color Color)[] keys)
    {
        this._keys = ((float, Color)[])keys.Clone();
        // Evaluate relies on ascending times; this sort is unstable, so keys sharing a time may
        // swap.
        Array.Sort(this._keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>A blend from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static ColorGradient Between(Color start, Color end) => new((0f, start), (1f, end));

    public Color Evaluate(float t)
    {
        if (_keys.Length == 0)
        {
            // White leaves a start colour unchanged when the emitter multiplies by it.
            return Color.White;
        }

        if (t <= _keys[0].Time)
        {
            return _keys[0].Color;
        }

        for (var i = 1; i < _keys.Length; i++)
        {
            if (t <= _keys[i].Time)
            {
                var (t0, c0) = _keys[i - 1];
                var (t1, c1) = _keys[i];
                // Keys at 0.2 and 0.6 with t = 0.3 blend by 0.25.
                return Color.LerpUnclamped(c0, c1, t1 > t0 ? (t - t0) / (t1 - t0) : 1f);
            }
        }

        return _keys[^1].Color;
    }
}
