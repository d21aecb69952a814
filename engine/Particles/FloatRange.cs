namespace Tovenrik.Runtime.Particles;

/// <summary>A number drawn evenly between <see cref="Min"/> and <see cref="Max"/> (the same when they are equal).</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float value) => new(value, value);

    internal float Pick(ref SeededRandom rng) => Min == Max ? Min : Min + ((Max - Min) * rng.NextFloat());
}
