/*
 * Holds a colour as four bytes, converting from and to the 0..1 `Color`, with both the conversion
 * from it and alpha scaling going through one rounding helper.
 */
namespace Tovenrik.Runtime.UI;

/// <summary>A vertex colour with 0..255 channels.</summary>
public struct VertexColor : IEquatable<VertexColor>
{
    /// <summary>
    /// The fields start at zero, so a default value is transparent black, not `White`.
    /// </summary>
    public byte R;
    public byte G;
    public byte B;
    public byte A;

    public VertexColor(byte r, byte g, byte b, byte a)
    {
        this.R = r;
        this.G = g;
        this.B = b;
        this.A = a;
    }

    /// <summary>Opaque white.</summary>
    public static VertexColor White => new(255, 255, 255, 255);

    /// <summary>Opaque black.</summary>
    public static VertexColor Black => new(0, 0, 0, 255);

    /// <summary>Rounds a 0..1 colour to bytes (clamped).</summary>
    public static VertexColor From(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>As a 0..1 colour.</summary>
    public readonly Color ToColor() => Color.FromBytes(R, G, B, A);

    /// <summary>The same colour with its alpha multiplied by <paramref name="k"/> (0..1).</summary>
    public readonly VertexColor WithAlphaScaled(float k) => k >= 1f ? this : new VertexColor(R, G, B, ToByte(A / 255f * k));

    /// <summary>
    /// Clamping comes before the byte cast, so 1.2 gives 306 and then 255 instead of wrapping to
    /// 50; 0.5 gives 127.5, which rounds to the even 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public readonly bool Equals(VertexColor other) => R == other.R && G == other.G && B == other.B && A == other.A;

    public override readonly bool Equals(object? obj) => obj is VertexColor c && Equals(c);

    /// <summary>
    /// Must use the same channels as `Equals`, so that equal colours hash alike.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);

    public static bool operator ==(VertexColor x, VertexColor y) => x.Equals(y);

    public static bool operator !=(VertexColor x, VertexColor y) => !x.Equals(y);

    public override readonly string ToString() => $"({R}, {G}, {B}, {A})";
}
