using System.Numerics;

namespace Tovenrik.Runtime.Animation;

/// <summary>
/// A procedural animation clip: a function from normalised time (0 at the start, 1 at the end of one play) to a
/// <see cref="PoseOffset"/>. <see cref="Length"/> is in seconds of the playing component's clock.
/// </summary>
public sealed class AnimationClip
{
    private readonly Func<float, PoseOffset> _sample;

    public AnimationClip(string name, float length, bool loop, Func<float, PoseOffset> sample)
    {
        Name = name;
        Length = length > 0f && float.IsFinite(length) ? length : throw new ArgumentOutOfRangeException(nameof(length), "A clip needs a positive length.");
        Loop = loop;
        this._sample = sample;
    }

    public string Name { get; }

    /// <summary>Seconds for one play.</summary>
    public float Length { get; }

    /// <summary>Whether the clip repeats; otherwise it holds its last pose.</summary>
    public bool Loop { get; }

    /// <summary>The offset at normalised time <paramref name="t"/> (0..1).</summary>
    public PoseOffset Sample(float t) => _sample(t);

    /// <summary>
    /// A clip from keyframed curves over normalised time, one per channel; a missing channel stays at rest.
    /// Rotations are Euler degrees; scales are factors (a missing scale curve means 1).
    /// </summary>
    public static AnimationClip FromCurves(
        string name,
        float length,
        bool loop,
        Curve? positionX = null,
        Curve? positionY = null,
        Curve? positionZ = null,
        Curve? rotationX = null,
        Curve? rotationY = null,
        Curve? rotationZ = null,
        Curve? scaleX = null,
        Curve? scaleY = null,
        Curve? scaleZ = null)
    {
        static float Read(Curve? c, float t, float rest) => c is null ? rest : c.Evaluate(t);
        var hasRotation = rotationX is not null || rotationY is not null || rotationZ is not null;
        return new AnimationClip(name, length, loop, t => new PoseOffset(
            new Vector3(Read(positionX, t, 0f), Read(positionY, t, 0f), Read(positionZ, t, 0f)),
            hasRotation ? Tovenrik.Runtime.Rotation.Euler(Read(rotationX, t, 0f), Read(rotationY, t, 0f), Read(rotationZ, t, 0f)) : Quaternion.Identity,
            new Vector3(Read(scaleX, t, 1f), Read(scaleY, t, 1f), Read(scaleZ, t, 1f))));
    }
}
