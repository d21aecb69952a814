using System.Numerics;

namespace Tovenrik.Runtime.Physics;

/// <summary>A world-space pose: position in world units and rotation.</summary>
public readonly record struct BodyPose(Vector3 Position, Quaternion Rotation);
