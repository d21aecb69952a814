using System.Numerics;

namespace Tovenrik.Runtime.Animation;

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
