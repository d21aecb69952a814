namespace Tovenrik.Runtime.Animation;

/// <summary>
/// A keyframed curve: between two keys the value follows a cubic Hermite segment built from the keys'
/// values and their out and in tangents. Outside the keys it is clamped, looped or ping-ponged.
/// A curve with no key reads 0 everywhere. Time and value units are the caller's (often 0..1 on both).
/// </summary>
public sealed class Curve
{
    private CurveKey[] _keys;

    public Curve(params CurveKey[] keys)
    {
        this._keys = (CurveKey[])keys.Clone();
        Array.Sort(this._keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>How the curve is read before its first key.</summary>
    public CurveWrap PreWrap { get; set; } = CurveWrap.Clamp;

    /// <summary>How the curve is read after its last key.</summary>
    public CurveWrap PostWrap { get; set; } = CurveWrap.Clamp;

    /// <summary>The keys, ordered by time.</summary>
    public IReadOnlyList<CurveKey> Keys => _keys;

    /// <summary>A straight line from (t0, v0) to (t1, v1), held outside.</summary>
    public static Curve Linear(float t0, float v0, float t1, float v1)
    {
        var slope = t1 != t0 ? (v1 - v0) / (t1 - t0) : 0f;
        return new Curve(new CurveKey(t0, v0, slope, slope), new CurveKey(t1, v1, slope, slope));
    }

    /// <summary>An S-shaped curve from (t0, v0) to (t1, v1) with flat ends.</summary>
    public static Curve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new CurveKey(t0, v0), new CurveKey(t1, v1));

    /// <summary>The same value everywhere.</summary>
    public static Curve Constant(float value) => new(new CurveKey(0f, value), new CurveKey(1f, value));

    /// <summary>Adds a key, keeping the keys ordered by time.</summary>
    public void AddKey(CurveKey key)
    {
        var list = new List<CurveKey>(_keys) { key };
        list.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        _keys = list.ToArray();
    }

    /// <summary>The value at <paramref name="time"/>.</summary>
    public float Evaluate(float time)
    {
        var n = _keys.Length;
        if (n == 0)
        {
            return 0f;
        }

        if (n == 1 || !float.IsFinite(time))
        {
            return _keys[0].Value;
        }

        var start = _keys[0].Time;
        var end = _keys[n - 1].Time;
        var span = end - start;
        if (span <= 0f)
        {
            return _keys[0].Value;
        }

        if (time < start)
        {
            time = Wrap(PreWrap, time, start, span);
        }
        else if (time > end)
        {
            time = Wrap(PostWrap, time, start, span);
        }

        if (time <= start)
        {
            return _keys[0].Value;
        }

        if (time >= end)
        {
            return _keys[n - 1].Value;
        }

        // Binary search for the segment [k0, k1] holding time.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (_keys[mid].Time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        var k0 = _keys[lo];
        var k1 = _keys[hi];
        var dt = k1.Time - k0.Time;
        if (dt <= 0f)
        {
            return k1.Value;
        }

        var s = (time - k0.Time) / dt;
        if (float.IsInfinity(k0.OutTangent) || float.IsInfinity(k1.InTangent))
        {
            // An infinite tangent is a step: the value holds until the next key.
            return k0.Value;
        }

        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = (2f * s3) - (3f * s2) + 1f;
        var h10 = s3 - (2f * s2) + s;
        var h01 = (-2f * s3) + (3f * s2);
        var h11 = s3 - s2;
        return (h00 * k0.Value) + (h10 * dt * k0.OutTangent) + (h01 * k1.Value) + (h11 * dt * k1.InTangent);
    }

    private static float Wrap(CurveWrap mode, float time, float start, float span)
    {
        switch (mode)
        {
            case CurveWrap.Loop:
                {
                    var u = (time - start) % span;
                    if (u < 0f)
                    {
                        u += span;
                    }

                    return start + u;
                }

            case CurveWrap.PingPong:
                {
                    var u = (time - start) % (2f * span);
                    if (u < 0f)
                    {
                        u += 2f * span;
                    }

                    return start + (u <= span ? u : (2f * span) - u);
                }

            default:
                return time;
        }
    }
}
