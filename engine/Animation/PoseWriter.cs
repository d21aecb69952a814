using System.Numerics;

namespace Tovenrik.Runtime.Animation;

/// <summary>
/// Writes pose offsets onto a transform on top of its own pose. What else moved the transform since the last write
/// (a tween, physics, game code) is kept: the previous offset is taken off before the new one is put on.
/// </summary>
internal sealed class PoseWriter
{
    private bool _written;
    private Vector3 _basePos;
    private Quaternion _baseRot = Quaternion.Identity;
    private Vector3 _baseScale = Vector3.One;
    private Vector3 _wrotePos;
    private Quaternion _wroteRot = Quaternion.Identity;
    private Vector3 _wroteScale = Vector3.One;
    private PoseOffset _last = PoseOffset.Identity;

    public void Write(Transform target, PoseOffset offset)
    {
        var pos = target.LocalPosition;
        var rot = target.LocalRotation;
        var scale = target.LocalScale;
        if (!_written)
        {
            _basePos = pos;
            _baseRot = rot;
            _baseScale = scale;
        }
        else
        {
            if (pos != _wrotePos)
            {
                _basePos = pos - _last.Position;
            }

            if (rot != _wroteRot)
            {
                _baseRot = rot * Quaternion.Inverse(_last.Rotation);
            }

            if (scale != _wroteScale)
            {
                _baseScale = new Vector3(Divide(scale.X, _last.Scale.X, _baseScale.X), Divide(scale.Y, _last.Scale.Y, _baseScale.Y), Divide(scale.Z, _last.Scale.Z, _baseScale.Z));
            }
        }

        target.LocalPosition = _basePos + offset.Position;
        target.LocalRotation = _baseRot * offset.Rotation;
        target.LocalScale = _baseScale * offset.Scale;
        _wrotePos = target.LocalPosition;
        _wroteRot = target.LocalRotation;
        _wroteScale = target.LocalScale;
        _last = offset;
        _written = true;
    }

    /// <summary>Forgets the own pose; the next write reads it from the transform again.</summary>
    public void Reset()
    {
        _written = false;
        _last = PoseOffset.Identity;
    }

    private static float Divide(float value, float by, float fallback) => MathF.Abs(by) > 1e-6f ? value / by : fallback;
}
