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
