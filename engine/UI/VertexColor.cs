namespace Tovenrik.Runtime.UI;

/// <summary>A vertex colour with 0..255 channels.</summary>
public struct VertexColor : IEquatable<VertexColor>
{
    public byte r;
    public byte g;
    public byte b;
    public byte a;

    public VertexColor(byte r, byte g, byte b, byte a)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    /// <summary>Opaque white.</summary>
    public static VertexColor White => new(255, 255, 255, 255);

    /// <summary>Opaque black.</summary>
    public static VertexColor Black => new(0, 0, 0, 255);

    /// <summary>Rounds a 0..1 colour to bytes (clamped).</summary>
    public static VertexColor From(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    /// <summary>As a 0..1 colour.</summary>
    public readonly Color ToColor() => Color.FromBytes(r, g, b, a);

    /// <summary>The same colour with its alpha multiplied by <paramref name="k"/> (0..1).</summary>
    public readonly VertexColor WithAlphaScaled(float k) => k >= 1f ? this : new VertexColor(r, g, b, ToByte(a / 255f * k));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public readonly bool Equals(VertexColor other) => r == other.r && g == other.g && b == other.b && a == other.a;

    public override readonly bool Equals(object? obj) => obj is VertexColor c && Equals(c);

    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    public static bool operator ==(VertexColor x, VertexColor y) => x.Equals(y);

    public static bool operator !=(VertexColor x, VertexColor y) => !x.Equals(y);

    public override readonly string ToString() => $"({r}, {g}, {b}, {a})";
}
