/*
 * Represents a colour as four floats and converts it to and from HSV, bytes, hex strings and
 * vectors. Arithmetic and blending leave channels unclamped; range is enforced only on the
 * conversion to Color32, where ToByte clamps and rounds. Parsing and hex formatting both go
 * through Color32: text is read into bytes and then divided by 255, while output is reduced to
 * bytes and then written as digit pairs. Equality comes in two forms, an approximate operator
 * routed through Vector4 and an exact Equals that matches the hash code.
 */
using System.Globalization;

namespace Engine;

/// <summary>
/// A mutable linear RGBA colour with float channels, normally 0..1 (values outside are kept, so sums and tints can
/// overshoot before a final clamp). <c>==</c> is approximate like the vectors; <see cref="Equals(Color)"/> is exact.
/// </summary>
public struct Color : IEquatable<Color>
{
    public float r;
    public float g;
    public float b;
    public float a;

    /// <summary>
    /// Alpha is set to 1 here, so the result is opaque, whereas default(Color) has alpha 0 and
    /// equals clear.
    /// </summary>
    public Color(float r, float g, float b)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        a = 1f;
    }

    public Color(float r, float g, float b, float a)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static Color white => new(1f, 1f, 1f, 1f);
    public static Color black => new(0f, 0f, 0f, 1f);
    public static Color red => new(1f, 0f, 0f, 1f);
    public static Color green => new(0f, 1f, 0f, 1f);
    public static Color blue => new(0f, 0f, 1f, 1f);

    /// <summary>A warm yellow (255, 235, 4), the shade game code written for familiar engines expects.</summary>
    public static Color yellow => new(1f, 235f / 255f, 4f / 255f, 1f);

    public static Color cyan => new(0f, 1f, 1f, 1f);
    public static Color magenta => new(1f, 0f, 1f, 1f);
    public static Color gray => new(0.5f, 0.5f, 0.5f, 1f);
    public static Color grey => new(0.5f, 0.5f, 0.5f, 1f);
    /// <summary>
    /// The hidden channels are black, not white, so blending halfway from clear to white gives
    /// (0.5, 0.5, 0.5, 0.5), a grey tint rather than half-transparent white.
    /// </summary>
    public static Color clear => new(0f, 0f, 0f, 0f);

    /// <summary>Perceived brightness (Rec. 601 weights), ignoring alpha.</summary>
    public readonly float grayscale => 0.299f * r + 0.587f * g + 0.114f * b;

    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>
    /// With t outside 0..1 this extrapolates: black to white at t = 1.5 gives 1.5 in red, green and
    /// blue, and alpha stays 1 because both ends have it.
    /// </summary>
    public static Color LerpUnclamped(Color a, Color b, float t)
        => new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    /// <summary>Hue, saturation and value, each 0..1 (hue 0 is red, 1/3 green, 2/3 blue); grey has hue 0.</summary>
    public static void RGBToHSV(Color rgb, out float h, out float s, out float v)
    {
        float max = Mathf.Max(rgb.r, rgb.g, rgb.b);
        float min = Mathf.Min(rgb.r, rgb.g, rgb.b);
        float chroma = max - min;
        v = max;
        // Black has no saturation to measure, so the test on max avoids dividing zero by zero.
        s = max > 0f ? chroma / max : 0f;
        // With all three channels equal no hue exists, and the divisions by chroma below would be
        // 0 / 0.
        if (chroma <= 0f)
        {
            h = 0f;
            return;
        }
        float sector;
        // Exact float comparison works because Max returns one of its arguments unchanged. On a
        // tie the earlier branch wins with the same hue: yellow (1, 1, 0) gives sector 1 by the
        // red formula and 2 - 1 = 1 by the green one.
        if (max == rgb.r)
        {
            sector = (rgb.g - rgb.b) / chroma;
        }
        else if (max == rgb.g)
        {
            sector = 2f + (rgb.b - rgb.r) / chroma;
        }
        else
        {
            sector = 4f + (rgb.r - rgb.g) / chroma;
        }
        // The red branch yields -1..1, so hues on the magenta side are negative until wrapped: (1,
        // 0, 1) gives sector -1, then -1/6, then 5/6.
        h = Mathf.Repeat(sector / 6f, 1f);
        // Repeat can return its full length when a tiny negative hue rounds up to 1, so that end
        // is folded back to 0 and h stays below 1.
        if (h >= 1f)
        {
            h = 0f;
        }
    }

    /// <summary>The opaque colour for hue, saturation and value in 0..1; hue wraps, so 1 is red again.</summary>
    public static Color HSVToRGB(float h, float s, float v)
    {
        // Only saturation is clamped; v passes through as given, so a value above 1 yields
        // channels above 1.
        s = Mathf.Clamp01(s);
        float sector = Mathf.Repeat(h, 1f) * 6f;
        int index = (int)MathF.Floor(sector);
        // Position within the sixth of the hue circle: h = 0.25 gives sector 1.5, index 1 and
        // fraction 0.5. With s = 1 and v = 1 that makes p = 0 and q = 0.5, so the result is (0.5,
        // 1, 0).
        float fraction = sector - index;
        float p = v * (1f - s);
        float q = v * (1f - s * fraction);
        float t = v * (1f - s * (1f - fraction));
        return index switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }

    /// <summary>
    /// Reads "#RGB", "#RGBA", "#RRGGBB" or "#RRGGBBAA" (hex digits in either case, the '#' required) or one of the
    /// basic web colour names. Anything else, including null, gives false and clear without throwing, because the
    /// text comes from remote configuration and rich-text tags.
    /// </summary>
    public static bool TryParseHtmlString(string? text, out Color color)
    {
        // Assigned before any check so that the failing returns below leave clear in the out
        // parameter.
        color = clear;
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }
        if (text[0] != '#')
        {
            return TryNamedColor(text, out color);
        }
        // The length switch counts digits after the '#', so a lone "#" has length 0 and is
        // rejected by the default case.
        ReadOnlySpan<char> digits = text.AsSpan(1);
        Color32 parsed;
        switch (digits.Length)
        {
            case 3:
            case 4:
                {
                    // One digit a channel stands for the digit repeated (F is FF), so #FFF is white.
                    int red = HexValue(digits[0]);
                    int green = HexValue(digits[1]);
                    int blue = HexValue(digits[2]);
                    int alpha = digits.Length == 4 ? HexValue(digits[3]) : 15;
                    // HexValue reports a bad digit as -1, whose sign bit survives the OR, while
                    // valid digits are 0..15 and never set it. One test therefore covers all four
                    // channels, and it must precede the byte casts, which would hide the -1.
                    if ((red | green | blue | alpha) < 0)
                    {
                        return false;
                    }
                    // Multiplying by 17 repeats the digit, since d * 16 + d = d * 17: A is 10 and
                    // becomes 170, which is AA.
                    parsed = new Color32((byte)(red * 17), (byte)(green * 17), (byte)(blue * 17), (byte)(alpha * 17));
                    break;
                }
            case 6:
            case 8:
                {
                    int red = HexByte(digits[0], digits[1]);
                    int green = HexByte(digits[2], digits[3]);
                    int blue = HexByte(digits[4], digits[5]);
                    int alpha = digits.Length == 8 ? HexByte(digits[6], digits[7]) : 255;
                    if ((red | green | blue | alpha) < 0)
                    {
                        return false;
                    }
                    parsed = new Color32((byte)red, (byte)green, (byte)blue, (byte)alpha);
                    break;
                }
            default:
                return false;
        }
        color = parsed;
        return true;
    }

    /// <summary>Eight upper-case hex digits "RRGGBBAA" without the '#', channels clamped and rounded to bytes.</summary>
    public readonly string ToHtmlStringRGBA()
    {
        Color32 c = this;
        // The colour is passed as state, so the static lambda captures nothing, and the digits are
        // written straight into the new string's buffer.
        return string.Create(8, c, static (span, value) =>
        {
            WriteHex(span, 0, value.r);
            WriteHex(span, 2, value.g);
            WriteHex(span, 4, value.b);
            WriteHex(span, 6, value.a);
        });
    }

    /// <summary>Six upper-case hex digits "RRGGBB" without the '#'.</summary>
    public readonly string ToHtmlStringRGB() => ToHtmlStringRGBA()[..6];

    /// <summary>
    /// The operators treat alpha like any other channel: adding two opaque colours gives alpha 2,
    /// subtracting them gives 0, and scaling by 0.5 also halves the opacity.
    /// </summary>
    public static Color operator +(Color a, Color b) => new(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a);
    public static Color operator -(Color a, Color b) => new(a.r - b.r, a.g - b.g, a.b - b.b, a.a - b.a);
    public static Color operator *(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);
    public static Color operator *(Color a, float d) => new(a.r * d, a.g * d, a.b * d, a.a * d);
    public static Color operator *(float d, Color a) => new(a.r * d, a.g * d, a.b * d, a.a * d);
    public static Color operator /(Color a, float d) => new(a.r / d, a.g / d, a.b / d, a.a / d);

    public static bool operator ==(Color a, Color b) => (Vector4)a == (Vector4)b;
    public static bool operator !=(Color a, Color b) => !(a == b);

    public static implicit operator Vector4(Color c) => new(c.r, c.g, c.b, c.a);
    public static implicit operator Color(Vector4 v) => new(v.x, v.y, v.z, v.w);

    /// <summary>Channels are clamped to 0..1 and rounded to the nearest byte.</summary>
    public static implicit operator Color32(Color c)
        => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);

    /// <summary>
    /// Exact comparison keeps Equals consistent with GetHashCode. Colours that are merely close can
    /// satisfy == and still hash differently, so dictionaries and sets treat them as separate keys.
    /// </summary>
    public readonly bool Equals(Color other)
        => r.Equals(other.r) && g.Equals(other.g) && b.Equals(other.b) && a.Equals(other.a);

    public override readonly bool Equals(object? obj) => obj is Color other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    public override readonly string ToString()
        => string.Concat(
            "RGBA(", r.ToString("F3", CultureInfo.InvariantCulture),
            ", ", g.ToString("F3", CultureInfo.InvariantCulture),
            ", ", b.ToString("F3", CultureInfo.InvariantCulture),
            ", ", a.ToString("F3", CultureInfo.InvariantCulture), ")");

    /// <summary>
    /// Halves round to the even neighbour: 0.5 * 255 = 127.5 becomes 128, written as 80 in hex.
    /// </summary>
    private static byte ToByte(float channel) => (byte)MathF.Round(Mathf.Clamp01(channel) * 255f);

    private static int HexValue(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    private static int HexByte(char high, char low)
    {
        int h = HexValue(high);
        int l = HexValue(low);
        return h < 0 || l < 0 ? -1 : h * 16 + l;
    }

    private static void WriteHex(Span<char> span, int at, byte value)
    {
        const string Digits = "0123456789ABCDEF";
        span[at] = Digits[value >> 4];
        span[at + 1] = Digits[value & 15];
    }

    /// <summary>
    /// Names follow the web palette, not the static properties: "green" is (0, 128, 0) while
    /// Color.green is full green, which is "lime" here. Case is ignored through the invariant
    /// culture, but surrounding spaces are not trimmed, so " red" fails.
    /// </summary>
    private static bool TryNamedColor(string name, out Color color)
    {
        Color32 c;
        switch (name.ToLowerInvariant())
        {
            case "red": c = new Color32(255, 0, 0, 255); break;
            case "cyan": case "aqua": c = new Color32(0, 255, 255, 255); break;
            case "blue": c = new Color32(0, 0, 255, 255); break;
            case "darkblue": c = new Color32(0, 0, 160, 255); break;
            case "lightblue": c = new Color32(173, 216, 230, 255); break;
            case "purple": c = new Color32(128, 0, 128, 255); break;
            case "yellow": c = new Color32(255, 255, 0, 255); break;
            case "lime": c = new Color32(0, 255, 0, 255); break;
            case "fuchsia": case "magenta": c = new Color32(255, 0, 255, 255); break;
            case "white": c = new Color32(255, 255, 255, 255); break;
            case "silver": c = new Color32(192, 192, 192, 255); break;
            case "grey": case "gray": c = new Color32(128, 128, 128, 255); break;
            case "black": c = new Color32(0, 0, 0, 255); break;
            case "orange": c = new Color32(255, 165, 0, 255); break;
            case "brown": c = new Color32(165, 42, 42, 255); break;
            case "maroon": c = new Color32(128, 0, 0, 255); break;
            case "green": c = new Color32(0, 128, 0, 255); break;
            case "olive": c = new Color32(128, 128, 0, 255); break;
            case "navy": c = new Color32(0, 0, 128, 255); break;
            case "teal": c = new Color32(0, 128, 128, 255); break;
            default:
                color = clear;
                return false;
        }
        color = c;
        return true;
    }
}
