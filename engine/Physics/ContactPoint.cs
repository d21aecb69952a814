using System.Numerics;

namespace Tovenrik.Runtime.Physics;

/// <summary>One point of a contact, in world space.</summary>
/// <param name="Point">Contact point, world units.</param>
/// <param name="Normal">Unit normal pointing from the other body towards the receiving one.</param>
/// <param name="Separation">Distance between the surfaces at the point: negative while they overlap (world units).</param>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);
