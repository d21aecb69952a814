using System.Numerics;

namespace Tovenrik.Runtime.Animation;

/// <summary>
/// An offset from a transform's own pose: a local position offset (parent-space units), a rotation applied after the
/// own rotation, and a per-axis scale factor.
/// </summary>
public readonly record struct PoseOffset(Vector3 Position, Quaternion Rotation, Vector3 Scale)
{
    /// <summary>No offset.</summary>
    public static PoseOffset Identity => new(Vector3.Zero, Quaternion.Identity, Vector3.One);

    /// <summary>An offset from a position, Euler degrees (see <see cref="Tovenrik.Runtime.Rotation"/>) and a scale factor.</summary>
    public static PoseOffset From(Vector3 position, Vector3 eulerDegrees, Vector3 scale) => new(position, Tovenrik.Runtime.Rotation.Euler(eulerDegrees), scale);

    /// <summary>Only a position offset.</summary>
    public static PoseOffset Move(Vector3 position) => new(position, Quaternion.Identity, Vector3.One);

    /// <summary>Only a rotation, in Euler degrees.</summary>
    public static PoseOffset Rotate(Vector3 eulerDegrees) => new(Vector3.Zero, Tovenrik.Runtime.Rotation.Euler(eulerDegrees), Vector3.One);

    /// <summary>Only a scale factor.</summary>
    public static PoseOffset ScaleBy(Vector3 scale) => new(Vector3.Zero, Quaternion.Identity, scale);

    /// <summary><paramref name="a"/> then <paramref name="b"/>: positions add, rotations compose, scales multiply.</summary>
    public static PoseOffset Combine(PoseOffset a, PoseOffset b) => new(a.Position + b.Position, a.Rotation * b.Rotation, a.Scale * b.Scale);
}

/// <summary>
/// A procedural animation clip: a function from normalised time (0 at the start, 1 at the end of one play) to a
/// <see cref="PoseOffset"/>. <see cref="Length"/> is in seconds of the playing component's clock.
/// </summary>
public sealed class AnimationClip
{
    private readonly Func<float, PoseOffset> sample;

    public AnimationClip(string name, float length, bool loop, Func<float, PoseOffset> sample)
    {
        Name = name;
        Length = length > 0f && float.IsFinite(length) ? length : throw new ArgumentOutOfRangeException(nameof(length), "A clip needs a positive length.");
        Loop = loop;
        this.sample = sample;
    }

    public string Name { get; }

    /// <summary>Seconds for one play.</summary>
    public float Length { get; }

    /// <summary>Whether the clip repeats; otherwise it holds its last pose.</summary>
    public bool Loop { get; }

    /// <summary>The offset at normalised time <paramref name="t"/> (0..1).</summary>
    public PoseOffset Sample(float t) => sample(t);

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

/// <summary>
/// Writes pose offsets onto a transform on top of its own pose. What else moved the transform since the last write
/// (a tween, physics, game code) is kept: the previous offset is taken off before the new one is put on.
/// </summary>
internal sealed class PoseWriter
{
    private bool written;
    private Vector3 basePos;
    private Quaternion baseRot = Quaternion.Identity;
    private Vector3 baseScale = Vector3.One;
    private Vector3 wrotePos;
    private Quaternion wroteRot = Quaternion.Identity;
    private Vector3 wroteScale = Vector3.One;
    private PoseOffset last = PoseOffset.Identity;

    public void Write(Transform target, PoseOffset offset)
    {
        var pos = target.LocalPosition;
        var rot = target.LocalRotation;
        var scale = target.LocalScale;
        if (!written)
        {
            basePos = pos;
            baseRot = rot;
            baseScale = scale;
        }
        else
        {
            if (pos != wrotePos)
            {
                basePos = pos - last.Position;
            }

            if (rot != wroteRot)
            {
                baseRot = rot * Quaternion.Inverse(last.Rotation);
            }

            if (scale != wroteScale)
            {
                baseScale = new Vector3(Divide(scale.X, last.Scale.X, baseScale.X), Divide(scale.Y, last.Scale.Y, baseScale.Y), Divide(scale.Z, last.Scale.Z, baseScale.Z));
            }
        }

        target.LocalPosition = basePos + offset.Position;
        target.LocalRotation = baseRot * offset.Rotation;
        target.LocalScale = baseScale * offset.Scale;
        wrotePos = target.LocalPosition;
        wroteRot = target.LocalRotation;
        wroteScale = target.LocalScale;
        last = offset;
        written = true;
    }

    /// <summary>Forgets the own pose; the next write reads it from the transform again.</summary>
    public void Reset()
    {
        written = false;
        last = PoseOffset.Identity;
    }

    private static float Divide(float value, float by, float fallback) => MathF.Abs(by) > 1e-6f ? value / by : fallback;
}

/// <summary>One playing clip: its time in seconds, advanced by a speed factor.</summary>
internal sealed class ClipPlayhead
{
    public AnimationClip? Clip { get; private set; }

    /// <summary>Seconds into the clip (grows past the length on looping clips).</summary>
    public float Time { get; private set; }

    public bool Dirty { get; set; }

    /// <summary>Time over length: 0..1 for one play, growing past 1 on looping clips.</summary>
    public float NormalizedTime => Clip is null ? 0f : Time / Clip.Length;

    /// <summary>True while a non-looping clip has not reached its end, or a looping clip is set.</summary>
    public bool IsRunning => Clip is not null && (Clip.Loop || Time < Clip.Length);

    public void Start(AnimationClip clip, float normalizedTime)
    {
        Clip = clip;
        var n = float.IsFinite(normalizedTime) ? normalizedTime : 0f;
        Time = clip.Loop ? n * clip.Length : Math.Clamp(n, 0f, 1f) * clip.Length;
        Dirty = true;
    }

    public void Clear()
    {
        Clip = null;
        Time = 0f;
    }

    public void Advance(float seconds)
    {
        if (Clip is null || seconds == 0f)
        {
            return;
        }

        Time += seconds;
        if (!Clip.Loop)
        {
            Time = Math.Clamp(Time, 0f, Clip.Length);
        }
        else if (Time < 0f)
        {
            Time = (Time % Clip.Length) + Clip.Length;
        }

        Dirty = true;
    }

    public PoseOffset Sample()
    {
        if (Clip is null)
        {
            return PoseOffset.Identity;
        }

        float t;
        if (Clip.Loop)
        {
            t = (Time / Clip.Length) % 1f;
        }
        else
        {
            t = Math.Clamp(Time / Clip.Length, 0f, 1f);
        }

        return Clip.Sample(t);
    }
}
