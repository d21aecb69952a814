/*
 * Stores a box as centre and half size and derives Min, Max and Size from them. The constructor
 * and Size take full lengths, Extents halves. Both Encapsulate overloads rewrite the fields in
 * place.
 */
using System.Numerics;

namespace Tovenrik.Runtime;

/// <summary>Axis-aligned box given by its centre and half size (extents).</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 Center;
    public Vector3 Extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        this.Center = center;
        Extents = size * 0.5f;
    }

    public Vector3 Size
    {
        readonly get => Extents * 2f;
        set => Extents = value * 0.5f;
    }

    public readonly Vector3 Min => Center - Extents;
    public readonly Vector3 Max => Center + Extents;

    /// <summary>
    /// Faces count as inside; the absolute offset tests both sides of an axis at once.
    /// </summary>
    public readonly bool Contains(Vector3 p)
    {
        var d = Vector3.Abs(p - Center);
        return d.X <= Extents.X && d.Y <= Extents.Y && d.Z <= Extents.Z;
    }

    /// <summary>Grows the box to hold <paramref name="p"/>.</summary>
    public void Encapsulate(Vector3 p)
    {
        // The current box takes part, so a default one would keep the origin inside; CameraRig.Add
        // therefore starts from its first box.
        var lo = Vector3.Min(Min, p);
        var hi = Vector3.Max(Max, p);
        Center = (lo + hi) * 0.5f;
        Extents = (hi - lo) * 0.5f;
    }

    public void Encapsulate(Bounds b)
    {
        // Opposite corners suffice because both boxes are axis-aligned.
        Encapsulate(b.Min);
        Encapsulate(b.Max);
    }

    public static bool operator ==(Bounds l, Bounds r) => l.Equals(r);
    public static bool operator !=(Bounds l, Bounds r) => !l.Equals(r);
    public readonly bool Equals(Bounds other) => Center == other.Center && Extents == other.Extents;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(Center, Extents);
    public override readonly string ToString() => $"Bounds(center:{Center}, extents:{Extents})";
}
