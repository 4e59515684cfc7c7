/*
 * Stores a colour as four bytes, compares it exactly, and blends two colours by computing each
 * channel in float and passing it back to a byte through Channel.
 */
using System.Globalization;

namespace Engine;

/// <summary>A mutable RGBA colour with byte channels, the form textures and html strings use.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte r;
    public byte g;
    public byte b;
    public byte a;

    public Color32(byte r, byte g, byte b, byte a)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static Color32 Lerp(Color32 a, Color32 b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>Channels past 0..255 (t outside 0..1) are clamped rather than wrapped.</summary>
    public static Color32 LerpUnclamped(Color32 a, Color32 b, float t)
        => new(Channel(a.r, b.r, t), Channel(a.g, b.g, t), Channel(a.b, b.b, t), Channel(a.a, b.a, t));

    /// <summary>
    /// Exact on all four bytes, unlike the approximate == on Color, so it agrees with Equals and
    /// the hash code.
    /// </summary>
    public static bool operator ==(Color32 a, Color32 b) => a.Equals(b);
    public static bool operator !=(Color32 a, Color32 b) => !a.Equals(b);

    public readonly bool Equals(Color32 other) => r == other.r && g == other.g && b == other.b && a == other.a;
    public override readonly bool Equals(object? obj) => obj is Color32 other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    public override readonly string ToString()
        => string.Concat(
            "RGBA(", r.ToString(CultureInfo.InvariantCulture),
            ", ", g.ToString(CultureInfo.InvariantCulture),
            ", ", b.ToString(CultureInfo.InvariantCulture),
            ", ", a.ToString(CultureInfo.InvariantCulture), ")");

    /// <summary>
    /// The byte subtraction is done in int, so a falling channel works: 200 to 100 at t = 0.5 gives
    /// 150. Clamping must come before the cast: 100 to 200 at t = 2 gives 300, which becomes 255.
    /// </summary>
    private static byte Channel(byte from, byte to, float t)
    {
        float value = from + (to - from) * t;
        return (byte)Mathf.Clamp(MathF.Round(value), 0f, 255f);
    }
}
